/*
 * Checks how BuildIds.Load reads the settings.ids object of a JSON file. Each test writes its own
 * file into a temporary folder that Dispose removes, loads it and compares the result with a fresh
 * BuildIds, so the defaults are not repeated here. Absent input falls back to defaults, while
 * malformed input raises InvalidDataException.
 */
namespace Plume.Host.Tests;

/// <summary>The build's ids read from its settings file: any letter case, defaults for the missing, clear errors.</summary>
public sealed class BuildIdsTests : IDisposable
{
    readonly string m_dir = Directory.CreateTempSubdirectory("plume-ids-").FullName;

    public void Dispose() => Directory.Delete(m_dir, true);

    [Fact]
    public void Ids_are_read_in_any_letter_case_and_missing_ones_keep_their_defaults()
    {
        // The unknown entry holds a number and is ignored; only known ids must be strings.
        string file = Write("""{ "settings": { "ids": { "crashReportId": "c1", "ANALYTICSDEBUGAPPID": "d2", "other": 5 } } }""");
        var ids = BuildIds.Load(file);
        var defaults = new BuildIds();
        Assert.Equal("c1", ids.CrashReportId);
        Assert.Equal("d2", ids.AnalyticsDebugAppId);
        Assert.Equal(defaults.IosCrashReportId, ids.IosCrashReportId);
        Assert.Equal(defaults.AnalyticsReleaseAppId, ids.AnalyticsReleaseAppId);
        Assert.Equal(defaults.DebugResHotUrl, ids.DebugResHotUrl);
        Assert.Equal(defaults.DebugConfigUrl, ids.DebugConfigUrl);
    }

    /// <summary>
    /// An explicit null is an error too, unlike a missing id. The last case is JSON cut off midway.
    /// </summary>
    [Theory]
    [InlineData("""{ "settings": { "ids": { "debugConfigUrl": 7 } } }""", "'debugConfigUrl' is not a string")]
    [InlineData("""{ "settings": { "ids": { "crashReportId": null } } }""", "'crashReportId' is not a string")]
    [InlineData("""{ "settings": { "ids": [] } }""", "not an object")]
    [InlineData("""{ "settings": { "ids": { """, "not valid")]
    public void Bad_ids_name_the_file_and_the_fault(string json, string fault)
    {
        string file = Write(json);
        var ex = Assert.Throws<InvalidDataException>(() => BuildIds.Load(file));
        Assert.Contains(file, ex.Message);
        Assert.Contains(fault, ex.Message);
    }

    [Fact]
    public void A_missing_file_or_section_gives_the_defaults()
    {
        // Covers a path where no file exists, then a file whose settings object has no ids.
        Assert.Equal(new BuildIds().CrashReportId, BuildIds.Load(Path.Combine(m_dir, "none.json")).CrashReportId);
        Assert.Equal(new BuildIds().CrashReportId, BuildIds.Load(Write("""{ "settings": { } }""")).CrashReportId);
    }

    string Write(string json)
    {
        string file = Path.Combine(m_dir, $"{Guid.NewGuid():N}.json");
        File.WriteAllText(file, json);
        return file;
    }
}
