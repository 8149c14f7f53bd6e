// One child process of a fuzz run: its inputs from its seed. A Lua target runs as `plume lua` runs a file, with the
// seed, the count and the target's fixtures as arguments; the script prints "fuzz: tried N" as it goes.
using System.Diagnostics;

namespace Plume.Cli.Fuzz;

public static class FuzzChild
{
    public static int Run(FuzzTarget target, int seed, int inputs)
    {
        if (target.Run != null) return target.Run(seed, inputs);
        string folder = Path.Combine(AppContext.BaseDirectory, "fuzz");
        var args = new List<string> { Path.Combine(folder, target.Script!), seed.ToString(), inputs.ToString() };
        using var peer = target.Name == "net" ? new HostilePeer(seed) : null;
        switch (target.Name)
        {
            case "pb.decode" or "pb.load": args.Add(Descriptors(folder)); break;
            case "members":
                string page = Path.Combine(Path.GetTempPath(), "script-reference.md");
                File.WriteAllText(page, ScriptReferencePage.Text());
                args.Add(page);
                break;
            case "net": args.Add(peer!.Port.ToString()); break;
        }
        return new LuaVerb { LoggedErrorsFail = false }.Run(args);
    }

    // The descriptor set of the fuzz protos (every kind of field, proto2 groups and extensions, proto3 maps and oneofs).
    static string Descriptors(string folder)
    {
        string output = Path.Combine(Path.GetTempPath(), "fuzz.pb");
        var start = new ProcessStartInfo("protoc") { RedirectStandardError = true };
        foreach (var a in new[] { "-I", folder, "--include_imports", "--descriptor_set_out=" + output, "fuzz2.proto", "fuzz3.proto" })
            start.ArgumentList.Add(a);
        using var p = Process.Start(start) ?? throw new InvalidOperationException("protoc did not start (Debian package protobuf-compiler)");
        string errors = p.StandardError.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException("protoc failed: " + errors);
        return output;
    }
}
