namespace Engine.Rendering;

/// <summary>
/// The one conversion between the game's space (y up, +x right, +z forward: the camera sits behind at -z and
/// looks towards +z with +x on its right) and the renderer's right-handed space, where the same view needs z
/// mirrored. A mirror turns triangle winding around, so the renderer culls the other face while drawing meshes.
/// </summary>
public static class CoordinateSystem
{
    /// <summary>Mirrors z; its own inverse.</summary>
    public static readonly Matrix4x4 GameToRender = Matrix4x4.CreateScale(1, 1, -1);

    public static Vector3 ToRender(Vector3 game) => new(game.X, game.Y, -game.Z);
    public static Vector3 ToGame(Vector3 render) => new(render.X, render.Y, -render.Z);

    /// <summary>An object's world matrix for the renderer (row vectors: v * M).</summary>
    public static Matrix4x4 ToRender(Matrix4x4 gameWorld) => gameWorld * GameToRender;
}
