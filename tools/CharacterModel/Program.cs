// Builds the character of the world test scene in a headless engine and writes it as glTF 2.0 binary:
//   dotnet run --project tools/CharacterModel -- [FILE]   (default: the engine's built-in Actors/Actor2001.glb)
// A test checks that the committed file is what this writes.
using Plume.Engine;

var output = args.Length > 0 ? args[0] : Path.Combine(FindRepo(), CharacterModel.BuiltInFile);
var home = Directory.CreateTempSubdirectory("plume-character-");
try
{
    Log.ConsoleEnabled = false;
    using (new Engine(new EngineOptions { Headless = true, AppHome = home.FullName, WritePlayerLog = false }))
        File.WriteAllBytes(output, CharacterModel.Write());
    Console.WriteLine($"wrote {output}");
}
finally { home.Delete(true); }

static string FindRepo()
{
    for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        if (File.Exists(Path.Combine(dir.FullName, "Plume.slnx"))) return dir.FullName;
    throw new DirectoryNotFoundException("run inside the repository, or name the output file");
}
