// The host's test scenes, added to the engine's catalogue for `plume run scene:NAME`.
namespace Plume.Host;

public static class HostTestScenes
{
    public static void Register()
    {
        ControlsTestScene.Register();
        TextTestScene.Register();
        ListsTestScene.Register();
        ShapesTestScene.Register();
    }
}
