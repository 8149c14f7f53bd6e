// Every verb the `plume` command knows, in the order help lists them.
namespace Plume.Cli;

public static class VerbTable
{
    public static readonly IVerb[] All =
    {
        new RunVerb(),
        new DemoVerb(),
        new ServerVerb(),
        new DeepLinkVerb(),
        new LuaVerb(),
        new BuildVerb(),
        new PublishVerb(),
        new ReferenceVerb(),
        new FuzzVerb(),
    };

    public static IVerb? Find(string name) => All.FirstOrDefault(v => v.Name == name);
}
