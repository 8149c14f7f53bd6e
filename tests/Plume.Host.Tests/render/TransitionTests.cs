// Fades over time, counted in frames of a quarter second: the alpha each step applies to particle groups and
// skeletal graphics, the callbacks, and what happens on nodes without the parts they fade.
using System.Numerics;
using Plume.Engine;
using Plume.Engine.Tests;

namespace Plume.Host.Tests;

/// <summary>
/// Steps fades of particle groups and skeletal graphics through an engine fixture whose frame lasts
/// a quarter second, so that expected alphas are simple fractions. A test builds a node, adds the
/// transition component, starts a fade and then advances frames, directly or through Samples,
/// reading the alpha and the callback count in between. Particle fades scale the alphas recorded in
/// startDiaphaneity, while the skeletal fade-out works on from the current alpha. Fades over no
/// time and nodes lacking the faded part are covered for both components.
/// </summary>
public class TransitionTests
{
    /// <summary>
    /// The first reading comes before any frame, so the result has frames + 1 entries and entry 0
    /// shows what starting the fade applied at once. Rounding to four decimals lets products such
    /// as 0.8 × 0.75 match their literals.
    /// </summary>
    static float[] Samples(EngineFixture fx, Func<float> read, int frames)
    {
        var seen = new float[frames + 1];
        seen[0] = read();
        for (int i = 1; i <= frames; i++)
        {
            fx.Frames(1);
            seen[i] = read();
        }
        return seen.Select(v => MathF.Round(v, 4)).ToArray();
    }

    /// <summary>
    /// The three colour channels differ, so a fade that touched anything but alpha would show.
    /// </summary>
    static ParticleSystem Particles(Node node, float alpha)
    {
        var ps = node.AddComponent<ParticleSystem>();
        ps.Main.StartColor = new Color(1, 0.5f, 0.25f, alpha);
        return ps;
    }

    [Fact]
    public void AParticleGroupFadesOneStepPerFrameAndNeverAppliesTheEndValue()
    {
        using var fx = new EngineFixture(frameTime: 0.25);
        var root = new Node("Burst");
        var own = Particles(root, 0.8f);
        var spark = new Node("Spark");
        spark.SetParent(root, false);
        var child = Particles(spark, 0.4f);
        var fade = root.AddComponent<ParticleTransition>();
        fx.Frames(1);
        Assert.Equal(new[] { 0.8f, 0.4f }, fade.startDiaphaneity);

        fade.VnishTransition(1);
        // Times 0, 0.25, 0.5, 0.75: 100 %, 75 %, 50 % and 25 % of the start alpha, then it ends there.
        Assert.Equal(new[] { 0.8f, 0.6f, 0.4f, 0.2f, 0.2f, 0.2f }, Samples(fx, () => own.Main.StartColor.a, 5));
        var c = child.Main.StartColor;
        // The child fades from its own start alpha: 0.4 × 0.25 = 0.1 at the last step, with its
        // colour unchanged.
        Assert.Equal((1f, 0.5f, 0.25f, 0.1f), (c.r, c.g, c.b, MathF.Round(c.a, 4)));

        fade.ShowTransition(1);
        // Showing scales the recorded 0.8, not the 0.2 the fade-out left: 0.8 × 0.25 = 0.2, and it
        // rests at 0.8 × 0.75 = 0.6.
        Assert.Equal(new[] { 0f, 0.2f, 0.4f, 0.6f, 0.6f }, Samples(fx, () => own.Main.StartColor.a, 4));

        // Nothing to do over no time.
        fade.VnishTransition(0);
        fx.Frames(1);
        Assert.Equal(0.6f, own.Main.StartColor.a, 4);
    }

    [Fact]
    public void TwoFadesStartedTogetherRunSideBySideAndTheLaterWriteWins()
    {
        using var fx = new EngineFixture(frameTime: 0.25);
        var root = new Node("Glow");
        var ps = Particles(root, 1);
        var fade = root.AddComponent<ParticleTransition>();
        fx.Frames(1);
        fade.VnishTransition(1);
        fade.ShowTransition(1);
        // At 0.25 s the fade-out gives 0.75 and the fade-in 0.25; reading 0.25 shows that the fade
        // started second writes last in the frame.
        Assert.Equal(new[] { 0f, 0.25f, 0.5f, 0.75f, 0.75f }, Samples(fx, () => ps.Main.StartColor.a, 4));
    }

    [Fact]
    public void EntriesWithoutAParticleSystemAreNamedAndSkipped()
    {
        using var fx = new EngineFixture(frameTime: 0.25);
        var root = new Node("Smoke");
        new Node("Label").SetParent(root, false);
        var puff = new Node("Puff");
        puff.SetParent(root, false);
        var ps = Particles(puff, 1);
        var fade = root.AddComponent<ParticleTransition>();
        fx.Frames(1);
        Assert.Contains(fx.Logged, e => e.Message == "ParticleTransition on 'Smoke': no particle system on the node itself, child 'Label'; those entries stay as they are");
        // Half a second has steps at 0 and 0.25 only, so the last alpha applied is 1 × (1 - 0.25 /
        // 0.5) = 0.5.
        fade.VnishTransition(0.5f);
        fx.Frames(3);
        Assert.Equal(0.5f, ps.Main.StartColor.a, 4);
    }

    static SkeletalGraphic Skeletal(Node node, float alpha)
    {
        var g = node.AddComponent<SkeletalGraphic>();
        var skeleton = new Skeleton();
        skeleton.AddPart("body", skeleton.AddBone("root", -1, Vector2.Zero), new Rect(0, 0, 1, 1), new Vector2(10, 10));
        g.Skeleton = skeleton;
        g.Color = new Color(0.2f, 0.4f, 0.6f, alpha);
        return g;
    }

    [Fact]
    public void ASkeletalFadeOutCompoundsFromTheCurrentAlphaAndCallsBackWhenTheTimeIsUp()
    {
        using var fx = new EngineFixture(frameTime: 0.25);
        var node = new Node("Dragon", new RectTransform());
        var graphic = Skeletal(node, 1);
        var fade = node.AddComponent<SpineTransition>();
        // The start alpha is already recorded when AddComponent returns, before any frame has run.
        Assert.Equal(1f, fade.startDiaphaneity);
        fx.Frames(1);
        int calls = 0;
        fade.VnishTransition(1, () => calls++);
        // Taken before the first frame: starting the fade changes neither the alpha nor the call
        // count.
        var seen = new List<(float alpha, int calls)> { (graphic.Color.a, calls) };
        for (int i = 0; i < 5; i++) { fx.Frames(1); seen.Add((MathF.Round(graphic.Color.a, 5), calls)); }
        // 1, then lerp(1, 0, 0.25), lerp(0.75, 0, 0.5), lerp(0.375, 0, 0.75); the callback at the step that reaches the time.
        Assert.Equal(new[] { (1f, 0), (0.75f, 0), (0.375f, 0), (0.09375f, 0), (0.09375f, 1), (0.09375f, 1) }, seen);
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0.09375f), graphic.Color);

        // Showing goes from clear towards the alpha recorded when created; the stored callback stays for calls without one.
        fade.ShowTransition(1);
        Assert.Equal(new[] { 0f, 0.25f, 0.5f, 0.75f, 0.75f }, Samples(fx, () => graphic.Color.a, 4));
        // The fourth frame completes the second, which takes the count from 1 to 2.
        Assert.Equal(2, calls);
    }

    [Fact]
    public void AFadeOverNoTimeAppliesNothingAndCallsTheStoredCallbackAtOnce()
    {
        using var fx = new EngineFixture(frameTime: 0.25);
        var node = new Node("Bat", new RectTransform());
        var graphic = Skeletal(node, 0.5f);
        var fade = node.AddComponent<SpineTransition>();
        var calls = new List<string>();
        fade.ShowTransition(0, () => calls.Add("first"));
        // No frame has run yet, so the callback came from within the call itself.
        Assert.Equal(new[] { "first" }, calls);
        Assert.Equal(0.5f, graphic.Color.a);
        // Assigning func replaces the stored callback: the next fade adds "second" and does not
        // repeat "first".
        fade.func = () => calls.Add("second");
        fade.VnishTransition(0);
        Assert.Equal(new[] { "first", "second" }, calls);
        // An explicit null differs from a left-out argument: the stored callback is not called and
        // the count stays at 2.
        fade.VnishTransition(0, null);
        fx.Frames(1);
        Assert.Equal(2, calls.Count);
    }

    [Fact]
    public void WithoutASkeletalGraphicTheNodeIsNamedAndTheCallbackStillComes()
    {
        using var fx = new EngineFixture(frameTime: 0.25);
        var node = new Node("Ghost", new RectTransform());
        var fade = node.AddComponent<SpineTransition>();
        bool called = false;
        fade.VnishTransition(0.5f, () => called = true);
        // Two frames cover the half second; the third is margin.
        fx.Frames(3);
        Assert.True(called);
        Assert.Contains(fx.Logged, e => e.Message == "SpineTransition on 'Ghost': no skeletal graphic on the node; transitions only keep time and call back");
    }
}
