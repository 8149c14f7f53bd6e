// Scripts from folders by search templates ("dir/?.lua"), then the runtime's own embedded scripts (runeko).
namespace Plume.Lua;

/// <summary>
/// Turns a script path into bytes, trying the templates in the order given, so an earlier folder
/// shadows a later one and both shadow the embedded scripts.
/// </summary>
public sealed class FileModuleSource : ILuaModuleSource
{
    readonly List<string> m_templates;

    public FileModuleSource(params string[] templates) => m_templates = templates.ToList();

    /// <summary>
    /// "Update/LuaGame.lua" and "Update/LuaGame" give the same name, so a template's own ".lua" is
    /// not doubled.
    /// </summary>
    static string Bare(string fileName) => fileName.EndsWith(".lua", StringComparison.Ordinal) ? fileName[..^4] : fileName;

    public byte[]? ReadFile(string fileName)
    {
        if (Path.IsPathRooted(fileName))
        {
            // A rooted path skips the templates and embedded scripts, even when its file is
            // missing.
            string rooted = fileName.EndsWith(".lua", StringComparison.Ordinal) ? fileName : fileName + ".lua";
            return File.Exists(rooted) ? File.ReadAllBytes(rooted) : null;
        }
        string name = Bare(fileName);
        foreach (var t in m_templates)
        {
            string path = t.Replace("?", name);
            if (File.Exists(path)) return File.ReadAllBytes(path);
        }
        return LuaStateResources.TryRead("runeko/" + name + ".lua");
    }

    public string FindFileError(string fileName)
    {
        if (Path.IsPathRooted(fileName)) return fileName;
        string name = Bare(fileName);
        return string.Concat(m_templates.Select(t => ("\n\tno file '" + t + "'").Replace("?", name)));
    }
}
