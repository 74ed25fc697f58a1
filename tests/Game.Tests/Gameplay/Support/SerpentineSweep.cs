using System.Numerics;
using Game.Gameplay.Input;
using Game.Gameplay.Level;

namespace Game.Tests.Gameplay.Support;

/// <summary>
/// Steers like a person sweeping the mouse over the board: rows across it, back and forth, a little less than the
/// hole's width apart, at a steady part of full speed, with no idea where the targets are. The rows follow the
/// hole as it grows; after the row along the far edge it starts over, half a row off, as a hand never retraces its path.
/// </summary>
public sealed class SerpentineSweep
{
    private readonly LevelSession m_Session;
    private readonly ScriptedStick m_Stick;
    private readonly float m_Deflection;
    private readonly Vector2 m_Min;
    private readonly Vector2 m_Max;
    private float m_RowZ;
    private int m_Direction = 1;
    private bool m_Crossing;
    private int m_Pass;

    public SerpentineSweep(LevelSession session, ScriptedStick stick, float deflection = 0.6f)
    {
        m_Session = session;
        m_Stick = stick;
        m_Deflection = deflection;
        var (min, max) = session.Terrain!.Bounds!.Value;
        m_Min = min;
        m_Max = max;
        m_RowZ = min.Y + Margin;
    }

    // The walls stop the hole a radius from the edge; the rows keep a little inside that.
    private float Margin => m_Session.Hole!.OpeningRadius + 0.3f;

    public void Steer()
    {
        var p = m_Session.Hole!.Transform.Position;
        var rowEndX = m_Direction > 0 ? m_Max.X - Margin : m_Min.X + Margin;
        Vector3 target;
        if (!m_Crossing)
        {
            target = new Vector3(rowEndX, 0, m_RowZ);
            if (MathF.Abs(p.X - rowEndX) < 0.3f || (m_Direction > 0 ? p.X > rowEndX : p.X < rowEndX))
            {
                // Down to the next row, a little less than the opening's width on.
                m_Crossing = true;
                // The last row runs along the far edge before the sweep starts over from the near one.
                var spacing = m_Session.Hole.OpeningRadius * 1.6f;
                var last = m_Max.Y - Margin;
                if (m_RowZ >= last - 0.01f) m_RowZ = m_Min.Y + Margin + (++m_Pass % 2) * spacing / 2;
                else m_RowZ = MathF.Min(m_RowZ + spacing, last);
            }
        }
        else
        {
            target = new Vector3(rowEndX, 0, m_RowZ);
            if (MathF.Abs(p.Z - m_RowZ) < 0.3f)
            {
                m_Crossing = false;
                m_Direction = -m_Direction;
            }
        }
        var to = (target - p) with { Y = 0 };
        if (m_Crossing) to = new Vector3(0, 0, m_RowZ - p.Z);
        var length = to.Length();
        m_Stick.Direction = length > 1e-4f ? to / length * m_Deflection : Vector3.Zero;
        m_Stick.RawInput = m_Stick.Direction;
    }
}
