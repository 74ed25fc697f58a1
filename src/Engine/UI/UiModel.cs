using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// A small 3D model shown in a UI rectangle (islands on a map), with two states: "Idle" turns it slowly, "Play"
/// hops it with a quick turn once and goes back to "Idle". Drawn in the UI's order, so masks and scrolling apply.
/// </summary>
public sealed class UiModel : Graphic
{
    public const string IdleState = "Idle";
    public const string PlayState = "Play";
    public const float PlaySeconds = 0.9f;

    private float m_Angle;
    private float m_PlayTime = -1f;

    public Mesh? Mesh { get; set; }

    /// <summary>Degrees per second of the idle turn.</summary>
    public float IdleSpin { get; set; } = 12f;

    /// <summary>How far above the model's centre the view looks from, in the model's units.</summary>
    public float ViewHeight { get; set; } = 2.6f;

    /// <summary>The height of the model's space the rectangle shows.</summary>
    public float Zoom { get; set; } = 2.4f;

    public string CurrentState => m_PlayTime >= 0 ? PlayState : IdleState;

    public bool IsInState(string state) => CurrentState == state;

    /// <summary>Plays a state from its start; an unknown state is ignored.</summary>
    public bool Play(string state)
    {
        if (state == PlayState) m_PlayTime = 0f;
        else if (state == IdleState) m_PlayTime = -1f;
        else return false;
        return true;
    }

    public Matrix4x4 ModelMatrix
    {
        get
        {
            var hop = 0f;
            if (m_PlayTime >= 0)
            {
                var t = m_PlayTime / PlaySeconds;
                hop = MathF.Sin(MathF.PI * t) * 0.35f;
            }
            return Matrix4x4.CreateRotationY(m_Angle * MathF.PI / 180f) * Matrix4x4.CreateTranslation(0, hop, 0);
        }
    }

    protected internal override void Update()
    {
        var dt = Time.UnscaledDeltaTime;
        if (m_PlayTime >= 0)
        {
            m_PlayTime += dt;
            m_Angle += 360f * dt / PlaySeconds;
            if (m_PlayTime >= PlaySeconds) m_PlayTime = -1f;
        }
        else m_Angle += IdleSpin * dt;
        m_Angle %= 360f;
    }

    protected internal override void Draw(UiDrawContext ctx)
    {
        if (Mesh == null) return;
        var box = ctx.ScreenBox(RectTransform, RectTransform.Rect);
        if (box.IsEmpty) return;
        ctx.Renderer.DrawMesh(Mesh, ModelMatrix, new Vector3(0, ViewHeight, 4f), Zoom, box, ctx.Tint(Color));
    }
}
