using System.Diagnostics;
using Plume.Engine;

namespace Plume.Engine.Tests.Core;

public class StoredPreferencesTests : IDisposable
{
    readonly string m_dir = Path.Combine(Path.GetTempPath(), "plume-prefs-" + Guid.NewGuid().ToString("N"));
    string FilePath => Path.Combine(m_dir, "prefs.json");

    public StoredPreferencesTests() => Directory.CreateDirectory(m_dir);
    public void Dispose() => Directory.Delete(m_dir, true);

    [Fact]
    public void ValuesKeepTheirTypeAcrossASave()
    {
        var p = new StoredPreferences(FilePath);
        p.SetInt("IsConfirm", 1);
        p.SetFloat("volume", 0.25f);
        p.SetString("name", "玩家 one");
        p.SetInt("gone", 3);
        // Deleted before Save, so the key must not turn up in the file at all.
        p.DeleteKey("gone");
        p.Save();

        var q = new StoredPreferences(FilePath);
        Assert.Equal(1, q.GetInt("IsConfirm"));
        Assert.Equal(0.25f, q.GetFloat("volume"));
        Assert.Equal("玩家 one", q.GetString("name"));
        Assert.False(q.HasKey("gone"));
        // A key read as another type gives the default, not a conversion.
        Assert.Equal(7, q.GetInt("name", 7));
        q.DeleteAll();
        q.Save();
        Assert.Empty(new StoredPreferences(FilePath).Keys);
    }

    [Fact]
    public void ASaveWithNothingChangedWritesOnlyWhatTheDiskLacks()
    {
        // Nothing stored and no file: an empty set reads the same without one, so none is written.
        new StoredPreferences(FilePath).Save();
        Assert.False(File.Exists(FilePath));

        var p = new StoredPreferences(FilePath);
        p.SetInt("kept", 2);
        p.Save();
        // Values the disk lost are written again even though nothing changed since.
        File.Delete(FilePath);
        p.Save();
        Assert.Equal(2, new StoredPreferences(FilePath).GetInt("kept"));
        // A key deleted and nothing else: the file follows.
        p.DeleteKey("kept");
        p.Save();
        Assert.False(new StoredPreferences(FilePath).HasKey("kept"));
    }

    /// <summary>
    /// The cases fail at different depths: text that does not parse, a root that is not an object,
    /// a value that does not fit its type tag, and a tag that is not accepted.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2]")]
    [InlineData("{\"a\": {\"int\": \"seven\"}}")]
    [InlineData("{\"a\": {\"colour\": 1}}")]
    public void ACorruptFileIsReportedOnceAndReadAsEmpty(string content)
    {
        File.WriteAllText(FilePath, content);
        var logged = new List<LogEntry>();
        void OnLog(LogEntry e) => logged.Add(e);
        Log.ConsoleEnabled = false;
        Log.EntryLogged += OnLog;
        try
        {
            var p = new StoredPreferences(FilePath);
            Assert.Empty(p.Keys);
            // The store stays usable after the failed read, and saving replaces the damaged file,
            // as the last assertion confirms.
            p.SetInt("fresh", 1);
            p.Save();
        }
        finally
        {
            // Log is static, so the handler and the console setting must be restored even when an
            // assertion fails, or they would carry over into other tests.
            Log.EntryLogged -= OnLog;
            Log.ConsoleEnabled = true;
        }
        Assert.Single(logged, e => e.Level == LogLevel.Error && e.Message.Contains(FilePath));
        Assert.Equal(1, new StoredPreferences(FilePath).GetInt("fresh"));
    }

    // A writer process saving to the file in a loop; it prints "ready" after its first save.
    Process StartWriter()
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, UseShellExecute = false };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "PrefsWriter.dll"));
        psi.ArgumentList.Add(FilePath);
        return Process.Start(psi)!;
    }

    [Fact]
    public void AProcessKilledWhileSavingLeavesACompleteSet()
    {
        for (int attempt = 0; attempt < 5; attempt++)
        {
            using var child = StartWriter();
            Assert.Equal("ready", child.StandardOutput.ReadLine());
            Thread.Sleep(50 + attempt * 37);
            child.Kill(); // SIGKILL on Linux: no chance to finish the write
            child.WaitForExit();

            var p = new StoredPreferences(FilePath);
            int round = p.GetInt("round");
            Assert.True(round >= 1, "a complete set was written");
            for (int k = 0; k < 200; k++) Assert.EndsWith("x" + round, p.GetString("key" + k));
        }
    }

    [Fact]
    public void TwoGamesSavingTheSameFileAtOnceBothKeepSaving()
    {
        // Two copies of one game share their app home: neither save may trip over the other's half-written file.
        using var first = StartWriter();
        using var second = StartWriter();
        try
        {
            Assert.Equal("ready", first.StandardOutput.ReadLine());
            Assert.Equal("ready", second.StandardOutput.ReadLine());
            Thread.Sleep(500);
            Assert.False(first.HasExited, "the first writer stopped");
            Assert.False(second.HasExited, "the second writer stopped");
        }
        finally
        {
            foreach (var p in new[] { first, second }) { if (!p.HasExited) p.Kill(); p.WaitForExit(); }
        }
        var prefs = new StoredPreferences(FilePath);
        int round = prefs.GetInt("round");
        for (int k = 0; k < 200; k++) Assert.EndsWith("x" + round, prefs.GetString("key" + k));
    }
}
