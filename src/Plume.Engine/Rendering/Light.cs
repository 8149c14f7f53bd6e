// A light: a directional light shines along its node's forward axis; a point light from its node's position out to
// its range; a spot light likewise within a cone around its forward axis. Lit shading takes the first directional
// light and the nearest few point and spot lights.
using System.Numerics;

namespace Plume.Engine;

public enum LightType { Directional, Point, Spot }
public enum LightShadows { None, Hard, Soft }

public sealed class Light : Component
{
    float m_intensity = 1f, m_range = 10f, m_spotAngle = 30f, m_shadowStrength = 1f;

    public LightType Type { get; set; } = LightType.Directional;
    public Color Color { get; set; } = Color.White;
    public float Intensity { get => m_intensity; set => m_intensity = FloatChecks.NotNegative(value, "intensity"); }
    public int CullingMask { get; set; } = -1;
    /// <summary>How far a point or spot light reaches; its light falls to nothing there.</summary>
    public float Range { get => m_range; set => m_range = FloatChecks.Positive(value, "range"); }
    /// <summary>The full angle in degrees of a spot light's cone.</summary>
    public float SpotAngle { get => m_spotAngle; set => m_spotAngle = Math.Clamp(FloatChecks.Finite(value, "spotAngle"), 1, 179); }
    /// <summary>A directional light's shadows: cast by renderers that cast them onto those that receive them.</summary>
    public LightShadows Shadows { get; set; } = LightShadows.None;
    /// <summary>How much of the light a shadow takes away, 0..1.</summary>
    public float ShadowStrength { get => m_shadowStrength; set => m_shadowStrength = Math.Clamp(FloatChecks.Finite(value, "shadowStrength"), 0, 1); }

    /// <summary>Where the light travels, in world space.</summary>
    public Vector3 Direction => Transform.Forward;

    internal static List<Light> Live(Engine engine) => engine.Services.GetOrAdd(() => new LightList()).Items;
    sealed class LightList { public readonly List<Light> Items = new(); }

    protected internal override void OnEnable() => Live(Engine.Require()).Add(this);
    protected internal override void OnDisable() => Live(Engine.Require()).Remove(this);

    /// <summary>The light of the world: the first enabled directional light, or null.</summary>
    public static Light? Sun
    {
        get
        {
            foreach (var l in Live(Engine.Require())) if (l.Type == LightType.Directional) return l;
            return null;
        }
    }
}

/// <summary>World-wide lighting settings.</summary>
public static class RenderSettings
{
    sealed class Settings { public Color Ambient = new(0.25f, 0.25f, 0.3f, 1f); }
    static Settings Current => Engine.Require().Services.GetOrAdd(() => new Settings());

    /// <summary>Light every lit surface gets from all sides.</summary>
    public static Color AmbientLight { get => Current.Ambient; set => Current.Ambient = value; }
}
