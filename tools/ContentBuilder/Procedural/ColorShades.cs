using Engine;

namespace ContentBuilder.Procedural;

/// <summary>The shading the art recipes use on the engine's colour: lighter towards white above 1, darker below.</summary>
public static class ColorShades
{
    public static Color Shade(this Color c, float f)
        => f >= 1 ? Color.Lerp(c, new Color(1, 1, 1, c.A), f - 1) : new Color(c.R * f, c.G * f, c.B * f, c.A);
}
