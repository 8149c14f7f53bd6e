// The least video player: prepares a movie file, then plays for the movie's duration; it shows no picture.
namespace Plume.Engine;

public sealed class VideoPlayer : Component
{
    bool m_preparing;
    int m_prepareFrame;

    /// <summary>Path or file:// URL of the movie.</summary>
    public string Url = "";
    public Camera? TargetCamera;
    public bool PlayOnAwake;
    public bool IsLooping;

    public bool IsPrepared { get; private set; }
    public bool IsPlaying { get; private set; }
    /// <summary>Seconds into the movie.</summary>
    public double Time { get; private set; }
    /// <summary>The movie's duration from its header; 0 when unreadable.</summary>
    public double Length { get; private set; }

    // Callbacks rather than events, so that scripts can set them as they set any property.
    /// <summary>Called on the frame after Prepare, when the movie can play.</summary>
    public Action<VideoPlayer>? PrepareCompleted { get; set; }
    /// <summary>Called when playing reaches the movie's end.</summary>
    public Action<VideoPlayer>? LoopPointReached { get; set; }
    /// <summary>Called with the message when the movie cannot be read.</summary>
    public Action<VideoPlayer, string>? ErrorReceived { get; set; }

    /// <summary>Reads the movie's header; prepared is reported on a later frame, also for a missing file.</summary>
    public void Prepare()
    {
        IsPrepared = false;
        Length = 0;
        string path = Url.StartsWith("file://", StringComparison.OrdinalIgnoreCase) ? new Uri(Url).LocalPath : Url;
        try
        {
            using var f = File.OpenRead(path);
            double? length = Mp4Header.ReadDuration(f);
            if (length == null) Fail($"VideoPlayer: '{path}' has no readable movie header");
            else Length = length.Value;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or UriFormatException)
        {
            Fail($"VideoPlayer: cannot open '{path}': {ex.Message}");
        }
        m_preparing = true;
        m_prepareFrame = Engine.Require().TimeState.FrameCount;
    }

    void Fail(string message)
    {
        Log.Error(message);
        ErrorReceived?.Invoke(this, message);
    }

    public void Play()
    {
        if (!IsPrepared && !m_preparing) Prepare();
        IsPlaying = true;
    }

    public void Pause() => IsPlaying = false;

    public void Stop()
    {
        IsPlaying = false;
        Time = 0;
    }

    protected internal override void Start()
    {
        if (PlayOnAwake) Play();
    }

    protected internal override void Update()
    {
        if (m_preparing && Engine.Require().TimeState.FrameCount > m_prepareFrame)
        {
            m_preparing = false;
            IsPrepared = true;
            PrepareCompleted?.Invoke(this);
        }
        if (!IsPlaying || !IsPrepared) return;
        Time += Engine.Require().TimeState.UnscaledDeltaTime;
        if (Time < Length) return;
        LoopPointReached?.Invoke(this);
        if (IsLooping && Length > 0) Time %= Length;
        else
        {
            Time = Length;
            IsPlaying = false;
        }
    }
}
