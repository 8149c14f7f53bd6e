// Engine test scene for tweens: one row per ease, a square sliding to and fro along its track; beside them a
// scale pulse, a colour cycle, a wave of delayed tweens and a snapped mover that runs on real time.
using System.Numerics;

namespace Plume.Engine;

static class TweensScene
{
    const float TrackLeft = 150f, TrackRight = 860f, RowTop = 40f, RowStep = 40f;

    public static void Build()
    {
        var root = new Node("Tweens");
        root.AddComponent<QuadDrawer>();
        var eases = Enum.GetValues<Ease>();
        for (int i = 0; i < eases.Length; i++) AddEaseRow(root, eases[i], RowTop + i * RowStep);

        var pulse = Square(root, "Pulse", new Vector3(1080, 130, 0), 80, new Color32(250, 200, 60, 255));
        pulse.Transform.TweenLocalScale(1.6f, 0.8f).SetEase(Ease.InOutSine).SetLoops(-1, LoopMode.Yoyo);

        var colour = Square(root, "Colour", new Vector3(1080, 330, 0), 110, new Color32(220, 60, 90, 255));
        TweenRunner.Current.To(() => (Color)colour.Colour, c => colour.Colour = c, new Color(0.2f, 0.8f, 1f), 1.5f)
            .SetLoops(-1, LoopMode.Yoyo).SetTarget(colour);

        for (int i = 0; i < 6; i++)
        {
            var dot = Square(root, "Wave" + i, new Vector3(955 + i * 50, 560, 0), 30, new Color32(120, 230, 140, 255));
            dot.Transform.TweenLocalPositionY(480f, 0.6f).SetEase(Ease.InOutQuad).SetDelay(i * 0.1f).SetLoops(-1, LoopMode.Yoyo);
        }

        // Snapped to whole pixels and driven by real time: it keeps moving if the game is paused by time scale.
        var snapped = Square(root, "Snapped", new Vector3(955, 660, 0), 24, new Color32(230, 230, 240, 255));
        snapped.Transform.TweenLocalPositionX(1205f, 3f, snapping: true).SetRealTime().SetLoops(-1, LoopMode.Yoyo);
    }

    static void AddEaseRow(Node root, Ease ease, float y)
    {
        var track = new Node("Track " + ease);
        track.SetParent(root);
        track.Transform.LocalPosition = new Vector3((TrackLeft + TrackRight) / 2f, y, 0);
        track.AddComponent<ColouredQuad>().Set(new Vector2(TrackRight - TrackLeft + 30f, 4f), new Color32(70, 70, 84, 255));
        var mover = Square(root, ease.ToString(), new Vector3(TrackLeft, y, 0), 26, FamilyColour(ease));
        mover.Transform.TweenLocalPositionX(TrackRight, 2f).SetEase(ease).SetLoops(-1, LoopMode.Yoyo);
    }

    static ColouredQuad Square(Node root, string name, Vector3 position, float size, Color32 colour)
    {
        var node = new Node(name);
        node.SetParent(root);
        node.Transform.LocalPosition = position;
        return node.AddComponent<ColouredQuad>().Set(size, colour);
    }

    /// <summary>One colour per curve family, so rows of the same family read as a group.</summary>
    static Color32 FamilyColour(Ease ease) => ease switch
    {
        Ease.Linear => new Color32(230, 230, 240, 255),
        Ease.InQuad or Ease.OutQuad or Ease.InOutQuad => new Color32(70, 150, 250, 255),
        Ease.InCubic or Ease.OutCubic or Ease.InOutCubic => new Color32(120, 230, 140, 255),
        Ease.InSine or Ease.OutSine or Ease.InOutSine => new Color32(250, 200, 60, 255),
        Ease.InBack or Ease.OutBack or Ease.InOutBack => new Color32(250, 130, 60, 255),
        _ => new Color32(220, 60, 90, 255),
    };
}
