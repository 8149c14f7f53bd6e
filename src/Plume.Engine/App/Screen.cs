// The screen: size, orientation with auto-rotation flags, sleep time-out, dpi.
namespace Plume.Engine;

/// <summary>
/// Reports the backend's current size and dpi, and keeps the orientation, auto-rotation flags and
/// sleep time-out as plain state. Only setting the orientation reaches back to the backend, to
/// resize it.
/// </summary>
public enum ScreenOrientation { Portrait = 1, PortraitUpsideDown = 2, LandscapeLeft = 3, LandscapeRight = 4, AutoRotation = 5 }

public static class SleepTimeout
{
    public const int NeverSleep = -1;
    public const int SystemSetting = -2;
}

public sealed class ScreenState
{
    readonly Engine m_engine;
    ScreenOrientation m_orientation = ScreenOrientation.LandscapeLeft;

    internal ScreenState(Engine engine) => m_engine = engine;

    public int Width => m_engine.Backend.Width;
    public int Height => m_engine.Backend.Height;
    public float Dpi => m_engine.Backend.Dpi;
    /// <summary>
    /// The full name is needed because this int property hides the class of the same name here.
    /// </summary>
    public int SleepTimeout { get; set; } = Plume.Engine.SleepTimeout.SystemSetting;

    public bool AutorotateToPortrait { get; set; } = true;
    public bool AutorotateToPortraitUpsideDown { get; set; } = true;
    public bool AutorotateToLandscapeLeft { get; set; } = true;
    public bool AutorotateToLandscapeRight { get; set; } = true;

    /// <summary>Turning between landscape and portrait swaps the window's width and height.</summary>
    public ScreenOrientation Orientation
    {
        get => m_orientation;
        set
        {
            // Auto-rotation names no shape, so the size stays as it is.
            if (value == ScreenOrientation.AutoRotation) { m_orientation = value; return; }
            bool wantPortrait = value is ScreenOrientation.Portrait or ScreenOrientation.PortraitUpsideDown;
            // Read from the live size, not the stored orientation; a square counts as landscape.
            bool isPortrait = Height > Width;
            // At 1280x720, Portrait calls SetSize(720, 1280); LandscapeRight changes no size.
            if (wantPortrait != isPortrait) m_engine.Backend.SetSize(Height, Width);
            m_orientation = value;
        }
    }
}
