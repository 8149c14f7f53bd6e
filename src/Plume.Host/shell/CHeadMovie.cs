// Optional intro movie: plays "Video/movie.mp4" from the streaming assets, then starts the scripts.
using System.Collections;
using Plume.Engine;

namespace Plume.Host;

/// <summary>
/// Runs the movie as one stepped task: Start looks up the player on its own node, and Play yields
/// until the player is prepared and then until it stops playing. Only after that does control pass
/// to the scripts.
/// </summary>
public class CHeadMovie : Component
{
    public VideoPlayer? videoPlayer;
    public string videoToPlay = "";
    public Node? btnJump;

    protected override void Start()
    {
        videoPlayer = GetComponent<VideoPlayer>();
        if (videoPlayer == null)
        {
            Log.Error($"CHeadMovie on '{Name}' has no video player on its node");
            return;
        }
        // The first listed camera is the target; with none in the list the target is null.
        videoPlayer.TargetCamera = Camera.AllCameras.Count > 0 ? Camera.AllCameras[0] : null;
        StartTask(Play(videoPlayer));
    }

    IEnumerator Play(VideoPlayer player)
    {
        player.Url = Engine.Engine.Require().Application.StreamingAssetsPath + "/Video/movie.mp4";
        player.Prepare();
        while (!player.IsPrepared) yield return null;
        player.Play();
        while (player.IsPlaying) yield return null;
        // A node without a parent hides nothing and goes straight on to the scripts.
        Node.Parent?.SetActive(false);
        LuaManager.GetInstance().CallFunction("LuaGame.Start");
    }
}
