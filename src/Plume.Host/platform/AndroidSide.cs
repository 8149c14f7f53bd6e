// Where the managers reach the app's Android layer: only on an Android device, never in the engine's editor.
using Plume.Engine;
using Plume.Engine.Android;

namespace Plume.Host;

static class AndroidSide
{
    public static bool Available
    {
        get
        {
            var app = Engine.Engine.Require().Application;
            return app.Platform == RuntimePlatform.Android && !app.IsEditor;
        }
    }

    /// <summary>A new reference to the current activity, or null off Android.</summary>
    public static AndroidObject? Activity() => Available ? AndroidBridge.Current.CurrentActivity() : null;

    /// <summary>The instance a bridge class hands out through its static "getInstance".</summary>
    public static AndroidObject? BridgeInstance(string className) =>
        Available ? new AndroidClass(className).CallStatic<AndroidObject>("getInstance") : null;
}
