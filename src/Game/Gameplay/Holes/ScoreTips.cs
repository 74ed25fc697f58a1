using Engine.Rendering;

namespace Game.Gameplay.Holes;

/// <summary>
/// The hole's "+N" tips: a pool of screen labels that survives re-shows of the hole. A tip appears over the eaten
/// product's screen x (shifted by a random whole number in -20..19 and kept over the hole), 120 logical pixels
/// above the hole, and goes back to the pool after a second.
/// </summary>
public sealed class ScoreTips : Behaviour
{
    public const float ShowSeconds = 1f;
    public const float HeightOverHole = 120f;
    private const int MaxKept = 10000;
    private static readonly Vector2 s_Screen = new(1080, 1920);

    private readonly Stack<ScreenLabel> m_Pool = new();
    private readonly Random m_Random = new();
    private readonly List<double> m_DueAt = new();
    private readonly Dictionary<int, string> m_Texts = new();

    /// <summary>The tips on the screen now.</summary>
    public List<ScreenLabel> Showing { get; } = new();

    public Color Color { get; set; } = Color.FromHex("#fff6c8");

    /// <summary>Shows "+score" for a product eaten at <paramref name="productPosition"/>; nothing without a camera.</summary>
    public void Show(int score, Vector3 productPosition, Camera? camera)
    {
        if (camera == null) return;
        var view = camera.View(s_Screen.X / s_Screen.Y);
        var product = view.WorldToScreen(productPosition, s_Screen.X, s_Screen.Y);
        var hole = Transform.Position;
        var halfWidth = Transform.LocalScale.X / 2;
        var left = view.WorldToScreen(hole - new Vector3(halfWidth, 0, 0), s_Screen.X, s_Screen.Y);
        var right = view.WorldToScreen(hole + new Vector3(halfWidth, 0, 0), s_Screen.X, s_Screen.Y);
        var centre = view.WorldToScreen(hole, s_Screen.X, s_Screen.Y);
        if (product == null || left == null || right == null || centre == null) return;

        var x = HoleLook.ScoreTipX(product.Value.X, m_Random.Next(-20, 20), left.Value.X, right.Value.X);
        var tip = Take();
        tip.Text = TextOf(score);
        tip.FontSize = HoleLook.ScoreTipFontSize(score);
        tip.Color = Color;
        tip.Position = new Vector2(x, centre.Value.Y - HeightOverHole);
        Showing.Add(tip);
        m_DueAt.Add(Time.Time + ShowSeconds);
    }

    // Products are swallowed all through a level: a tip's second is counted here on game time, as a delay timer
    // owned by this component would count it, without a timer and a closure for every swallow.
    protected override void LateUpdate()
    {
        var now = Time.Time;
        for (var i = 0; i < Showing.Count;)
        {
            if (now < m_DueAt[i])
            {
                i++;
                continue;
            }
            var tip = Showing[i];
            Showing.RemoveAt(i);
            m_DueAt.RemoveAt(i);
            Return(tip);
        }
    }

    private string TextOf(int score)
    {
        if (!m_Texts.TryGetValue(score, out var text))
            m_Texts[score] = text = string.Format(CultureInfo.InvariantCulture, "+{0}", score);
        return text;
    }

    private ScreenLabel Take()
    {
        if (m_Pool.TryPop(out var pooled) && pooled.IsAlive())
        {
            pooled.GameObject.SetActive(true);
            return pooled;
        }
        var go = new GameObject(Runtime, "Score tip");
        go.Transform.SetParent(Transform, worldPositionStays: false);
        return go.AddComponent<ScreenLabel>();
    }

    private void Return(ScreenLabel tip)
    {
        if (!tip.IsAlive()) return;
        if (m_Pool.Count >= MaxKept)
        {
            EngineObject.Destroy(tip.GameObject);
            return;
        }
        tip.GameObject.SetActive(false);
        m_Pool.Push(tip);
    }
}
