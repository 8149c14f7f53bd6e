// The text test scene (`plume run scene:text`): a page of rich text (coloured names, inline icons, links that say
// what was clicked, underlines, the older link text), a page of the colour effects (gradients, outline, bold, circle,
// spacing in three alignments) and a page with a story text that types itself out again and again.
using System.Numerics;
using Plume.Engine;
using static Plume.Host.SceneKit;

namespace Plume.Host;

/// <summary>
/// Hands the scene catalogue a builder that lays out a 1280 by 720 canvas with one status label and
/// three tabbed pages. Each page method fills the page it is given and returns nothing; what
/// happens later runs through the listeners and components it attaches. The rich text page shares
/// the status label, which its link handlers overwrite. The story page hands its text component to
/// a StoryLoop, whose Update starts each run and whose callback schedules the next.
/// </summary>
static class TextTestScene
{
    public const string ChatLine =
        "<color=#ffd24a>[世界]</color> <color=#7fd4ff>小明</color>: 今天一起打副本吗？<#star> Join me at <a=dungeon><color=#8ab4ff>the dungeon 副本</color></a>!";
    public const string Story =
        "夜深了，城里的灯一盏一盏熄灭。The night was deep, and one by one the lamps of the city went out. 只有钟楼上还亮着一点光。";

    /// <summary>
    /// Passes Build as a delegate, so nothing is created at registration.
    /// </summary>
    public static void Register() => TestSceneCatalog.Register("text", Build);

    static void Build()
    {
        var root = Canvas();
        Fill(At("Backdrop", root, 0, 0, 1280, 720), new Color(0.09f, 0.1f, 0.14f)).RaycastTarget = false;
        // Made before the pages because the link handlers in RichPage capture it.
        var status = Label(At("Status", root, 30, 12, 1220, 36), "Click a link", 22, Gold);
        // The order of the titles fixes the indexes used below: a new tab in the middle shifts the
        // pages after it.
        var pages = TabbedPages(root, 56, "Rich text 富文本", "Effects 效果", "Story 剧情");
        RichPage(pages[0], status);
        EffectsPage(pages[1]);
        StoryPage(pages[2]);
    }

    static void RichPage(RectTransform page, Text status)
    {
        Fill(At("Back", page, 20, 12, 1220, 100), Panel).RaycastTarget = false;
        var chatRect = At("Chat", page, 30, 20, 1200, 90);
        // An image already under the text, showing the sprite the markup names, serves the first icon.
        var iconRect = At("Icon", chatRect, 0, 0, 28, 28);
        iconRect.Pivot = new Vector2(0.5f, 0.5f);
        var icon = iconRect.Node.AddComponent<Image>();
        // The name "star" matches the #star tag in ChatLine; rename both together.
        icon.Sprite = Disc("star", 32, new Color32(255, 210, 74, 255));
        var chat = Label<RichText>(chatRect, ChatLine, 28, Ink, TextAnchor.UpperLeft);
        // An empty name means the click hit no link. Clicking "the dungeon" gives "link: dungeon":
        // the name comes from the a= value, not from the visible words.
        chat.onHrefClick.AddListener(name => status.text = name.Length > 0 ? $"link: {name}" : "no link there");

        // The 520-wide box forces the link onto a second line, so one link and its underline must
        // cover two separate stretches. The first underline sets its own colour, the second gives
        // none.
        var wrapped = Label<RichText>(At("Wrapped", page, 30, 140, 520, 150),
            "A long link wraps: <a=wrapped><uline=color=#8ab4ff><color=#8ab4ff>this link runs over two lines of the box 这个链接跨两行</color></uline></a>, and <uline>plain underline</uline>.",
            24, Ink, TextAnchor.UpperLeft);
        wrapped.onHrefClick.AddListener(name => status.text = name.Length > 0 ? $"link: {name}" : "no link there");

        // A static hook, so it serves every LinkImageText, and it is set before the label whose
        // quad tag asks for "coin" exists. Other names get null.
        LinkImageText.funLoadSprite = name => name == "coin" ? Disc("coin", 32, new Color32(240, 170, 40, 255)) : null;
        var older = Label<LinkImageText>(At("Older", page, 620, 140, 620, 60),
            "LinkImageText: <a href=shop>商店 shop</a> <quad name=coin size=28 width=1 /> x 20", 24, Ink, TextAnchor.UpperLeft);
        older.onHrefClick.AddListener(name => status.text = $"older link: {name}");

        Label(At("Broken", page, 620, 230, 620, 120),
            "Broken markup shows as text: <a=x>unclosed, <foo>unknown</foo>, <#missing> sprite", 20, Dim, TextAnchor.UpperLeft);
        Label<RichText>(At("BrokenRich", page, 620, 290, 620, 120),
            "Rich: <a=x>unclosed, <foo>unknown</foo>, <uline=color=#zz>bad colour</uline>", 20, Ink, TextAnchor.UpperLeft);
    }

    static void EffectsPage(RectTransform page)
    {
        var title = Label(At("Title", page, 30, 10, 700, 80), "渐变标题 Gradient Title", 56, Color.White);
        var gradient = title.Node.AddComponent<TextGradient>();
        gradient.ColorArray = [new Color(1f, 0.9f, 0.3f), new Color(1f, 0.45f, 0.2f), new Color(0.8f, 0.2f, 0.5f)];
        var outline = title.Node.AddComponent<GraphicOutline>();
        outline.EffectColor = new Color(0.1f, 0.05f, 0.2f, 1);
        outline.EffectDistance = new Vector2(2, 2);

        var both = Label(At("Both", page, 30, 110, 600, 50), "GradientColor 双向渐变 both ways", 34, Color.White);
        var twoWays = both.Node.AddComponent<GradientColor>();
        twoWays.colorLeft = new Color(1f, 0.55f, 0.35f);
        twoWays.colorRight = new Color(0.45f, 0.75f, 1f);
        twoWays.colorBottom = new Color(0.55f, 0.55f, 0.65f);
        var bold = Label(At("Bold", page, 30, 170, 600, 50), "BoldTextEffect 加粗 faux bold", 34, new Color(0.9f, 0.9f, 1f));
        var boldEffect = bold.Node.AddComponent<BoldTextEffect>();
        boldEffect.Strength = 1;
        boldEffect.Alpha = 1;

        string[] sides = { "Left 左", "Center 中", "Right 右" };
        TextAnchor[] anchors = { TextAnchor.MiddleLeft, TextAnchor.MiddleCenter, TextAnchor.MiddleRight };
        // Sides and anchors are read in parallel, so both need an entry for each pass. Rows start
        // at y 240, 300 and 360; at 50 high they leave gaps of 10.
        for (int i = 0; i < 3; i++)
        {
            var rt = At("Spacing " + i, page, 30, 240 + 60 * i, 600, 50);
            Fill(rt, Panel).RaycastTarget = false;
            var spaced = Label(At("Text", rt, 0, 0, 600, 50), "TextSpacing " + sides[i], 28, Ink, anchors[i]);
            spaced.Node.AddComponent<TextSpacing>().Spacing = 6;
        }

        var circleRect = At("Circle", page, 940, 250, 10, 10);
        var circle = Label(circleRect, "文字绕成一圈 · TEXT ON A CIRCLE · ", 26, Gold, TextAnchor.MiddleLeft);
        // The box is only 10 by 10, so without overflow both ways the line would be wrapped and
        // cut before CircleText could bend it.
        circle.HorizontalOverflow = HorizontalWrapMode.Overflow;
        circle.VerticalOverflow = VerticalWrapMode.Overflow;
        circleRect.Pivot = new Vector2(0, 0.5f);
        var ring = circle.Node.AddComponent<CircleText>();
        ring.radius = 120;
        ring.spaceCoff = 1.35f;
    }

    static void StoryPage(RectTransform page)
    {
        Fill(At("Box", page, 30, 20, 1220, 200), Panel).RaycastTarget = false;
        var text = Label(At("Story", page, 50, 36, 1180, 170), "", 28, Ink, TextAnchor.UpperLeft);
        var story = text.Node.AddComponent<CommonStoryText>();
        var skip = At("Skip", page, 30, 240, 200, 56);
        Fill(skip, Blue);
        Label(At("Text", skip, 16, 0, 180, 56), "Skip 跳过", 22, Ink);
        skip.Node.AddComponent<Button>().OnClick.AddListener(story.ShowText);
        // Story is assigned only after AddComponent returns, which is why Update accepts null.
        text.Node.AddComponent<StoryLoop>().Story = story;
    }

    /// <summary>Plays the story when its page shows, and again a second after it has shown whole.</summary>
    internal sealed class StoryLoop : Component
    {
        public CommonStoryText? Story;
        /// <summary>
        /// Game time at which to play next; negative while a run is under way and its callback is
        /// awaited.
        /// </summary>
        float m_restartAt;

        /// <summary>
        /// Makes the story due at once, also replacing a -1 left by a run that was under way when
        /// the page was hidden.
        /// </summary>
        protected override void OnEnable() => m_restartAt = Time.GameTime;

        protected override void Update()
        {
            if (Story == null || m_restartAt < 0 || Time.GameTime < m_restartAt) return;
            // Cleared before PlayAni, so later frames do not start the story again and a callback
            // fired during the call keeps its new time. A run ending at 25 sets 26, and Update
            // returns early until then.
            m_restartAt = -1;
            // The class name is needed because plain Story here means the component field, not the
            // text.
            Story.PlayAni(TextTestScene.Story, () => m_restartAt = Time.GameTime + 1f);
        }
    }
}
