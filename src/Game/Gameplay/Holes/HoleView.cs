using Engine.Content.Models;
using Engine.Rendering;

namespace Game.Gameplay.Holes;

/// <summary>
/// What the player sees of the hole: its progress ring, size label, light, bursts, the magnet's and the
/// lightning's particles, the score tips and the direction arrow. The hole's play logic says what happened; this
/// shows it, and holds nothing the physics or the rules read.
/// </summary>
public sealed class HoleView
{
    private static readonly Color NormalRingColor = new(1, 1, 1, 0.35f);
    private static readonly Color ScopeRingColor = new(1f, 0.55f, 0.2f, 0.6f);
    private const float LightIntensityScale = 0.3f;
    private const float ArrowGap = 0.45f;

    private readonly Light m_Light;
    private readonly WorldLabel m_Label;
    private readonly ScoreTips m_Tips;
    private readonly ParticleEmitter m_Burst;
    private readonly ParticleEmitter m_MagnetPs;
    private readonly ParticleEmitter m_LightningPs;
    private readonly Transform m_Arrow;
    private readonly Transform m_Visual;
    private readonly Material m_RingMaterial;

    /// <summary>Builds the view on the hole's object; the magnet's particles go on its pull volume, so they show only while it is on.</summary>
    public HoleView(GameObject hole, GameObject magnet)
    {
        m_Light = hole.AddComponent(new Light { Kind = LightKind.Point, Color = new Color(1f, 0.9f, 0.7f) });
        // The dark rim keeps the white size readable over pale floors.
        m_Label = hole.AddComponent(new WorldLabel { FontSize = 56, OutlineColor = new Color(0.17f, 0.14f, 0.25f, 0.85f) });
        m_Tips = hole.AddComponent<ScoreTips>();
        m_Burst = hole.AddComponent(new ParticleEmitter
        {
            BurstCount = 10, Lifetime = 0.5f, Speed = 4f, Spread = 0.5f,
            ColorOverLife = new ColorGradient((0, Color.FromHex("#fed12c")), (1, Color.FromHex("#f59f2000"))),
            SizeOverLife = new FloatCurve((0, 0.5f), (1, 0.1f)),
        });
        m_MagnetPs = magnet.AddComponent(new ParticleEmitter
        {
            Looping = true, EmissionRate = 30, Lifetime = 0.6f, Speed = 1.5f, Spread = 1f, Gravity = Vector3.Zero,
            ColorOverLife = new ColorGradient((0, Color.FromHex("#7fd6ff")), (1, Color.FromHex("#3a8dff00"))),
        });
        m_LightningPs = hole.AddComponent(new ParticleEmitter
        {
            BurstCount = 24, Lifetime = 0.6f, Speed = 6f, Spread = 0.3f,
            ColorOverLife = new ColorGradient((0, Color.FromHex("#fff7a0")), (1, Color.FromHex("#ffd00000"))),
        });

        var arrow = Child(hole, "tfArrow");
        arrow.Transform.LocalScale = new Vector3(0.55f, 0.6f, 0.08f);
        var arrowRenderer = arrow.AddComponent<MeshRenderer>();
        arrowRenderer.Mesh = PrimitiveMeshes.Unit(PrimitiveKind.Cone);
        arrowRenderer.Material = new Material("HoleArrow", ShaderKind.Unlit) { Color = new Color(1, 1, 1, 0.8f), Transparent = true };
        arrow.SetActive(false);
        m_Arrow = arrow.Transform;

        m_Visual = Child(hole, "tfHole").Transform;
        m_RingMaterial = new Material("HoleRing", ShaderKind.ProgressRing) { Color = NormalRingColor, Transparent = true, AlwaysVisible = true };
        m_RingMaterial.Properties.SetColor("_InnerColor", Color.FromHex("#fed12c"));
        m_RingMaterial.Properties.SetColor("_OuterColor", Color.FromHex("#f59f20"));
        m_RingMaterial.Properties.SetColor("_InnerEndColor", Color.FromHex("#fff9d0"));
        m_RingMaterial.Properties.SetColor("_OuterEndColor", Color.FromHex("#ffffff"));
        var ring = Child(hole, "progress");
        ring.Transform.SetParent(m_Visual, worldPositionStays: false);
        ring.Transform.LocalPosition = new Vector3(0, 0.02f, 0);
        var renderer = ring.AddComponent<MeshRenderer>();
        renderer.Mesh = PrimitiveMeshes.Ring(1.02f, 1.14f);
        renderer.Material = m_RingMaterial;
    }

    /// <summary>What the size label shows.</summary>
    public string LabelText
    {
        get => m_Label.Text;
        set => m_Label.Text = value;
    }

    /// <summary>The shown size of the opening (the console's readout).</summary>
    public float VisualScale => m_Visual.LocalScale.X;

    /// <summary>The ring, light and label follow the opening's radius.</summary>
    public void ApplySize(float radius)
    {
        m_Visual.LocalScale = new Vector3(radius, 1, radius);
        m_Light.Range = HoleLook.LightRange(radius);
        m_Light.Intensity = HoleLook.LightIntensity(radius) * LightIntensityScale;
        m_Label.Offset = new Vector3(0, 0.3f, -radius - 0.9f);
    }

    public void SetRingProgress(float progress) => m_RingMaterial.Properties.SetFloat("_Progress", progress);

    /// <summary>The ring takes the scope's colour while the tool lends the hole its size.</summary>
    public void SetScopeLook(bool on) => m_RingMaterial.Color = on ? ScopeRingColor : NormalRingColor;

    public void PlayBurst() => m_Burst.Play();

    /// <summary>A burst unless one is already playing (eating many products at once makes one).</summary>
    public void PlayBurstOnce()
    {
        if (!m_Burst.IsPlaying) m_Burst.Play();
    }

    public void PlayLightning() => m_LightningPs.Play();

    public void SetMagnetParticles(bool on)
    {
        if (on) m_MagnetPs.Play();
        else m_MagnetPs.Stop();
    }

    public void ShowScoreTip(int score, Vector3 position, Camera? camera) => m_Tips.Show(score, position, camera);

    // The arrow lies on the ground just beyond the rim, pointing the way the hole goes; hidden while it stands.
    public void ShowArrow(HoleStep step, float radius)
    {
        m_Arrow.GameObject.SetActive(step.Moving);
        if (!step.Moving) return;
        var yaw = step.ArrowYawDegrees * MathF.PI / 180f;
        var reach = radius + ArrowGap;
        m_Arrow.LocalPosition = new Vector3(MathF.Sin(yaw) * reach, 0.03f, MathF.Cos(yaw) * reach);
        m_Arrow.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
    }

    private static GameObject Child(GameObject parent, string name)
    {
        var go = new GameObject(parent.Runtime, name) { Layer = LayerRegistry.Default };
        go.Transform.SetParent(parent.Transform, worldPositionStays: false);
        return go;
    }
}
