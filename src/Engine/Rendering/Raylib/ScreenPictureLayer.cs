#pragma warning disable RS0030 // pictures on the logical screen are drawn through Raylib
using Engine.Hosting;
using Raylib_cs;
using RlColor = Raylib_cs.Color;
using RL = Raylib_cs.Raylib;

namespace Engine.Rendering.Raylib;

/// <summary>A PNG shown at a rectangle of the logical 1080x1920 screen (y down), over an optional backdrop colour.</summary>
public sealed record ScreenPicture(string Name, byte[] Png, float X, float Y, float Width, float Height, Color? Backdrop = null);

/// <summary>
/// The smallest screen layer: fixed pictures drawn over the scene, each uploaded on first draw. A picture that
/// does not decode is logged once and left out.
/// </summary>
public sealed class ScreenPictureLayer : IScreenLayer, IDisposable
{
    private readonly List<ScreenPicture> m_Pictures = new();
    private readonly Dictionary<ScreenPicture, Texture2D?> m_Textures = new(ReferenceEqualityComparer.Instance);

    public ScreenPictureLayer(int order = 0) => Order = order;

    public int Order { get; }

    public IReadOnlyList<ScreenPicture> Pictures => m_Pictures;

    public void Add(ScreenPicture picture) => m_Pictures.Add(picture);

    public void Draw()
    {
        foreach (var p in m_Pictures)
        {
            var dest = new Rectangle(p.X, p.Y, p.Width, p.Height);
            if (p.Backdrop is { } backdrop) RL.DrawRectangleRec(dest, RaylibRenderer.ToColor(backdrop));
            if (Upload(p) is not { } texture) continue;
            RL.DrawTexturePro(texture, new Rectangle(0, 0, texture.Width, texture.Height), dest, Vector2.Zero, 0, RlColor.White);
        }
    }

    private Texture2D? Upload(ScreenPicture p)
    {
        if (m_Textures.TryGetValue(p, out var cached)) return cached;
        Texture2D? texture = null;
        var image = RL.LoadImageFromMemory(".png", p.Png);
        if (image.Width > 0 && image.Height > 0)
        {
            var t = RL.LoadTextureFromImage(image);
            RL.SetTextureFilter(t, TextureFilter.Bilinear);
            if (t.Id != 0) texture = t;
        }
        RL.UnloadImage(image);
        if (texture == null) EngineLog.Error($"The picture '{p.Name}' could not be decoded; it is not shown.");
        m_Textures[p] = texture;
        return texture;
    }

    public void Dispose()
    {
        foreach (var t in m_Textures.Values)
            if (t is { } texture) RL.UnloadTexture(texture);
        m_Textures.Clear();
    }
}
