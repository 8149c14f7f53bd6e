// Switches the renderers under its node on inside the camera's view and off outside it, a pass spread over
// mTotalFrame frames so that no frame tests them all.
using Plume.Engine;

namespace Plume.Host;

public class CheckInOrOutFieldView : Component
{
    public Camera? CulingCamera;
    public Renderer[] CullingTestObjects = Array.Empty<Renderer>();
    public Plane[] planes = new Plane[6];
    /// <summary>Frames one pass is spread over.</summary>
    public double mTotalFrame = 10;
    /// <summary>Renderers tested per frame.</summary>
    public int mPerFrame = 1;
    /// <summary>Where the pass resumes.</summary>
    public int mCurindex;
    /// <summary>A pass is running.</summary>
    public bool bIsCheck;

    readonly List<Renderer> m_found = new();
    bool m_warnedCamera, m_warnedFrames;

    protected override void OnEnable() => planes = new Plane[6];

    protected override void Start() => CulingCamera = Camera.Main;

    /// <summary>Starts a pass; each frame then does one slice of it.</summary>
    public void SetCheck() => bIsCheck = true;

    protected override void Update()
    {
        if (bIsCheck) CheckGameObjInorOutFieldview();
    }

    /// <summary>One slice of the pass: the next ceiling(count / mTotalFrame) renderers, each enabled when its bounds
    /// meet the camera's view.</summary>
    public void CheckGameObjInorOutFieldview()
    {
        if (IsNone(CulingCamera))
        {
            if (!m_warnedCamera) Log.Warning($"CheckInOrOutFieldView on '{Node.Path}': no camera; nothing is tested");
            m_warnedCamera = true;
            return;
        }
        m_found.Clear();
        Node.GetComponentsInChildren(m_found);
        if (CullingTestObjects.Length != m_found.Count) CullingTestObjects = new Renderer[m_found.Count];
        m_found.CopyTo(CullingTestObjects);
        double frames = mTotalFrame;
        if (!(frames >= 1))
        {
            if (!m_warnedFrames) Log.Warning($"CheckInOrOutFieldView on '{Node.Path}': mTotalFrame {mTotalFrame} is below one frame; a pass takes one frame");
            m_warnedFrames = true;
            frames = 1;
        }
        mPerFrame = (int)Math.Ceiling(CullingTestObjects.Length / frames);
        if (planes == null || planes.Length != 6) planes = new Plane[6];
        GeometryUtility.CalculateFrustumPlanes(CulingCamera!.WorldToCameraMatrix * CulingCamera.ProjectionMatrix, planes);
        if (mCurindex < 0 || mCurindex >= CullingTestObjects.Length) mCurindex = 0;
        int remaining = CullingTestObjects.Length - mCurindex;
        int tested = 0;
        for (int i = mCurindex; i < CullingTestObjects.Length; i++)
        {
            var r = CullingTestObjects[i];
            if (!IsNone(r)) r.Enabled = GeometryUtility.TestPlanesAABB(planes, r.Bounds);
            tested++;
            if (tested == remaining)
            {
                mCurindex = 0;
                bIsCheck = false;
                return;
            }
            if (tested == mPerFrame)
            {
                mCurindex += tested;
                return;
            }
        }
    }
}
