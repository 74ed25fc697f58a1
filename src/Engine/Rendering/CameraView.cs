namespace Engine.Rendering;

/// <summary>
/// A camera's placement in game space and the maths built on it: view and projection in the renderer's
/// space and the projection of a world point into the logical screen (pixels, y down). An orthographic view
/// shows a box <see cref="OrthographicSize"/> twice as tall as it is, whatever the distance.
/// </summary>
public readonly record struct CameraView(
    Vector3 Position, Vector3 Forward, Vector3 Up, float FieldOfView, float Aspect, float Near, float Far,
    bool Orthographic = false, float OrthographicSize = 5f)
{
    /// <summary>The view's full height in game units when orthographic (never zero, so the maths stays finite).</summary>
    public float OrthographicHeight => Math.Max(1e-3f, 2f * OrthographicSize);

    public Vector3 RenderPosition => CoordinateSystem.ToRender(Position);
    public Vector3 RenderTarget => CoordinateSystem.ToRender(Position + Forward);
    public Vector3 RenderUp => CoordinateSystem.ToRender(Up);

    public Matrix4x4 ViewMatrix => Matrix4x4.CreateLookAt(RenderPosition, RenderTarget, RenderUp);

    public Matrix4x4 ProjectionMatrix => Orthographic
        ? Matrix4x4.CreateOrthographic(OrthographicHeight * Math.Max(1e-3f, Aspect), OrthographicHeight, Near, Far)
        : Matrix4x4.CreatePerspectiveFieldOfView(Math.Clamp(FieldOfView, 1f, 179f) * MathF.PI / 180f, Math.Max(1e-3f, Aspect), Near, Far);

    /// <summary>Where a game-space point lands on a screen of the given size, or null behind the camera.</summary>
    public Vector2? WorldToScreen(Vector3 gamePoint, float screenWidth, float screenHeight)
    {
        var clip = Vector4.Transform(new Vector4(CoordinateSystem.ToRender(gamePoint), 1), ViewMatrix * ProjectionMatrix);
        if (clip.W <= 1e-6f) return null;
        var ndc = new Vector2(clip.X / clip.W, clip.Y / clip.W);
        return new Vector2((ndc.X + 1) * 0.5f * screenWidth, (1 - ndc.Y) * 0.5f * screenHeight);
    }

    /// <summary>Distance along the view direction; what transparent objects are sorted by.</summary>
    public float Depth(Vector3 gamePoint) => Vector3.Dot(gamePoint - Position, Vector3.Normalize(Forward));
}
