// A flip-book on an image graphic: sprites, or textures shown through copies of a material. Timing counts physics
// ticks, so a frame lasts m_IntervalFram + 1 ticks whatever the frame rate.
using Plume.Engine;

namespace Plume.Host;

public class FrameAnimation : Component
{
    public enum LoopTypeID { Once = 1, Infinite = 2 }

    /// <summary>What a Once animation does to its node when it ends.</summary>
    public enum LoopComplete { None = 0, Destroy = 1, Hide = 2 }

    public LoopTypeID m_loopType = LoopTypeID.Once;
    /// <summary>Range of the pause between two loops of an Infinite animation, in ticks: min inclusive, max exclusive.</summary>
    public int m_LoopMinInterval, m_LoopMaxInterval;
    public int m_LoopInterval;
    public int loopCount;
    public LoopComplete m_loopComplete = LoopComplete.None;
    public int m_IntervalFram;
    public int m_Count;
    /// <summary>When set, the frames are the textures, each shown through a fresh copy of this material.</summary>
    public Material? material;
    public List<Texture> m_SpriteDatasTexture2D = new();
    public List<Sprite> m_SpriteDatasSprite = new();
    public int mCurFrameNum;
    public Image? mUISprite;
    public Action? EndCallBack;

    // One warning per enable is enough for a list that has nothing at the index.
    bool m_warnedMissingFrame;
    bool m_shownOnce;

    bool MaterialMode => !IsNone(material);
    int FrameCount => MaterialMode ? m_SpriteDatasTexture2D.Count : m_SpriteDatasSprite.Count;

    // A re-enabled animation restarts on frame 0 for a whole frame's time instead of going on from the last frame shown.
    protected override void OnEnable()
    {
        mCurFrameNum = 0;
        loopCount = 0;
        m_warnedMissingFrame = false;
        if (!m_shownOnce || IsNone(mUISprite)) return;
        m_Count = 0;
        ShowFrame();
    }

    protected override void Start()
    {
        if (IsNone(mUISprite)) mUISprite = GetComponent<Image>() ?? Node.Find("image")?.GetComponent<Image>();
        if (IsNone(mUISprite))
        {
            Log.Warning($"FrameAnimation on '{Node.Path}': no image graphic on the node or its child \"image\"; nothing plays");
            return;
        }
        m_shownOnce = true;
        ShowFrame();
    }

    /// <summary>Activates the node; a given callback replaces the stored one, none keeps it.</summary>
    public void Show(Action? endCallBack = null)
    {
        Node.SetActive(true);
        if (endCallBack != null) EndCallBack = endCallBack;
    }

    protected override void FixedUpdate()
    {
        if (IsNone(mUISprite)) return;
        if (loopCount < m_LoopInterval) { loopCount++; return; }
        if (m_Count < m_IntervalFram) { m_Count++; return; }
        mCurFrameNum++;
        if (mCurFrameNum >= FrameCount)
        {
            if (m_loopType == LoopTypeID.Once)
            {
                Finish();
                return;
            }
            m_LoopInterval = m_LoopMaxInterval > m_LoopMinInterval ? Random.Shared.Next(m_LoopMinInterval, m_LoopMaxInterval) : m_LoopMinInterval;
            mCurFrameNum = 0;
            loopCount = 0;
        }
        ShowFrame();
        m_Count = 0;
    }

    void Finish()
    {
        if (m_loopComplete == LoopComplete.Hide) Node.SetActive(false);
        else if (m_loopComplete == LoopComplete.Destroy) Destroy(Node);
        var callBack = EndCallBack;
        EndCallBack = null;
        callBack?.Invoke();
    }

    void ShowFrame()
    {
        if ((uint)mCurFrameNum >= (uint)FrameCount)
        {
            if (!m_warnedMissingFrame)
                Log.Warning($"FrameAnimation on '{Node.Path}': no frame {mCurFrameNum} in its {FrameCount} {(MaterialMode ? "textures" : "sprites")}");
            m_warnedMissingFrame = true;
            return;
        }
        if (MaterialMode)
        {
            var copy = new Material(material!);
            copy.SetTexture("_MainTex", m_SpriteDatasTexture2D[mCurFrameNum]);
            mUISprite!.Material = copy;
        }
        else mUISprite!.Sprite = m_SpriteDatasSprite[mCurFrameNum];
    }
}
