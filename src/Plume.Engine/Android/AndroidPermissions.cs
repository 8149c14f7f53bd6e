// Runtime permissions of the app, asked through the current activity as Android's own API does.
namespace Plume.Engine.Android;

public static class AndroidPermissions
{
    /// <summary>Asks for the permission; the answer is not awaited (read it later with IsGranted).</summary>
    public static void Request(string permission)
    {
        using var activity = AndroidBridge.Current.CurrentActivity();
        activity.Call("requestPermissions", new[] { permission }, 0);
    }

    public static bool IsGranted(string permission)
    {
        using var activity = AndroidBridge.Current.CurrentActivity();
        return activity.Call<int>("checkSelfPermission", permission) == 0;
    }
}
