/*
 * Draws a UiModel over an image and steps frames to follow its idle turn and its hop, reading the
 * state and the model matrix at each stage.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class UiModelTests : IDisposable
{
    private readonly UiFixture ui = new();

    public void Dispose() => ui.Dispose();

    [Fact]
    public void A_model_draws_in_the_ui_order_turns_while_idle_and_plays_its_hop_once()
    {
        ui.Add(ui.Rect("Back", new Vector2(540, 960), new Vector2(400, 400)), new Image());
        var model = ui.Add(ui.Rect("Model", new Vector2(540, 960), new Vector2(300, 300)), new UiModel { Mesh = PrimitiveMeshes.Cylinder(1, 0.3f) });
        ui.Host.RunFrames(1);
        // Drops the calls already recorded, so the order checked comes from the single DrawTo that
        // follows.
        ui.Renderer.Clear();
        ui.Ui.DrawTo(ui.Renderer);
        Assert.Equal(new[] { "fill", "mesh" }, ui.Renderer.Calls.Select(c => c.Split(' ')[0]));

        var before = model.ModelMatrix;
        ui.Host.RunFrames(30);
        Assert.NotEqual(before, model.ModelMatrix);
        Assert.True(model.IsInState(UiModel.IdleState));
        Assert.True(model.Play(UiModel.PlayState));
        // A state the model does not know is refused, and the hop already started carries on.
        Assert.False(model.Play("Dance"));
        // After 20 frames the hop is in the air; 60 more bring the model back to idle at height
        // zero.
        ui.Host.RunFrames(20);
        Assert.True(model.ModelMatrix.Translation.Y > 0.1f);
        ui.Host.RunFrames(60);
        Assert.True(model.IsInState(UiModel.IdleState));
        Assert.Equal(0f, model.ModelMatrix.Translation.Y, 3);
    }
}
