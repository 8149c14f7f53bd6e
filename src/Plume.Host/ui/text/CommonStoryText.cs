// A typewriter reveal for story and dialogue boxes: characters start one interval apart and each fades in over ten
// fade steps; a callback hears when the whole text shows.
using Plume.Engine;

namespace Plume.Host;

public class CommonStoryText : MeshModifier
{
    const int Idle = 0, JustSet = 1, Revealing = 2;
    const float FadeStep = 0.01f;

    float interval = 0.05f;
    public float m_fInterval { get => interval; set => interval = FloatChecks.NotNegative(value, nameof(m_fInterval)); }
    int m_nTextIndex;
    UiVertex m_Vertex;
    float m_fTimeCount;
    float m_fCharTime;
    int m_nState;
    Text? m_Text;
    int m_nAlphaIndex;
    float[] m_arrVertex = [];
    int m_nAniComplete;
    int m_nCharLen;
    int m_nHasInit;
    Action? m_FunCompleteFunc;

    protected override void Awake()
    {
        m_Text = GetComponent<Text>();
        m_nTextIndex = 0;
        if (m_Text != null) m_Text.text = "";
    }

    /// <summary>Shows the text from nothing; ignored (callback and all) while a reveal runs.</summary>
    public void PlayAni(string contents, Action? funcComplete)
    {
        if (m_nState > Idle) return;
        m_FunCompleteFunc = funcComplete;
        if (m_Text != null) m_Text.text = contents;
        m_nHasInit = 0;
        m_nAlphaIndex = 0;
        m_nTextIndex = 0;
        m_nState = JustSet;
        Graphic?.SetVerticesDirty();
    }

    /// <summary>Back to idle: the next rebuild shows the text in its own colours.</summary>
    public void StopAni() => m_nState = Idle;

    /// <summary>Jumps to the end of a reveal that has started.</summary>
    public void ShowText()
    {
        if (m_nHasInit != 1) return;
        m_nAlphaIndex = m_nTextIndex = m_nCharLen;
        if (m_arrVertex.Length < m_nCharLen) m_arrVertex = new float[m_nCharLen];
        Array.Fill(m_arrVertex, 1f);
        Graphic?.SetVerticesDirty();
    }

    public void OnTextAniComplete() => m_FunCompleteFunc?.Invoke();

    public override void ModifyMesh(VertexStream stream)
    {
        if (!IsActiveAndEnabled || m_nState == Idle) return;
        int count = stream.VertexCount;
        m_nCharLen = count / 4;
        if (m_nState == JustSet)
        {
            for (int i = 0; i < count; i++) SetAlpha(stream, i, 0);
            m_nState = Revealing;
            return;
        }
        for (int c = 0; c < m_nCharLen; c++)
        {
            // Characters the alphas do not cover yet (a rebuild before the array exists) stay hidden.
            byte alpha = c < m_arrVertex.Length ? Color.ToByte(m_arrVertex[c]) : (byte)0;
            for (int i = 4 * c; i < 4 * c + 4 && i < count; i++) SetAlpha(stream, i, alpha);
        }
        if (m_nAlphaIndex >= m_nCharLen)
        {
            m_nState = Idle;
            m_nAniComplete = 1;
        }
    }

    void SetAlpha(VertexStream stream, int index, byte alpha)
    {
        stream.ReadVertex(ref m_Vertex, index);
        m_Vertex.color.a = alpha;
        stream.WriteVertex(m_Vertex, index);
    }

    protected override void Update()
    {
        if (m_nState == Revealing)
        {
            if (m_nHasInit == 0)
            {
                m_nHasInit = 1;
                m_arrVertex = new float[m_nCharLen];
            }
            float now = Time.GameTime;
            if (m_nTextIndex < m_nCharLen && now - m_fCharTime > m_fInterval)
            {
                m_fCharTime = now;
                m_nTextIndex++;
            }
            Fade(now);
        }
        if (m_nAniComplete == 1)
        {
            m_nAniComplete = 0;
            m_FunCompleteFunc?.Invoke();
        }
    }

    void Fade(float now)
    {
        if (now - m_fTimeCount <= FadeStep) return;
        m_fTimeCount = now;
        if (m_nAlphaIndex >= m_nCharLen || m_nAlphaIndex >= m_nTextIndex) return;
        for (int i = m_nAlphaIndex; i < m_nCharLen && i < m_nTextIndex && i < m_arrVertex.Length; i++)
        {
            m_arrVertex[i] += 0.1f;
            if (m_arrVertex[i] >= 1f)
            {
                m_arrVertex[i] = 1f;
                m_nAlphaIndex++;
            }
        }
        Graphic?.SetVerticesDirty();
    }
}
