/*
 * Covers the follow camera, the particle emitter, and the helpers that fit a logical screen into a
 * window and detect a display. Camera and emitter tests run real components in a headless host
 * with a fake clock, where RunFrames advances time by 1/60 second per frame, so lifetimes and
 * rates can be checked by counting frames. The frame-rate test instead calls the rig's Step
 * directly with its own time steps. Each test gets a new host, disposed afterwards.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Rendering;
using Engine.Scene;

namespace Engine.Tests.Rendering;

public sealed class FollowCameraRigTests : IDisposable
{
    private readonly HeadlessHost host = HeadlessHost.CreateWithFakeClock();
    private readonly GameObject target;
    private readonly FollowCameraRig rig;

    public FollowCameraRigTests()
    {
        target = new GameObject(host.Runtime, "Hole");
        // Zero aim damping lets the camera turn to the target at once, so only the position lags
        // behind.
        rig = new GameObject(host.Runtime, "Camera").AddComponent(new FollowCameraRig { FollowOffset = new Vector3(0, 10, -8), FollowDamping = 0.5f, AimDamping = 0 });
        rig.Target = target.Transform;
    }

    public void Dispose() => host.Dispose();

    [Fact]
    public void It_starts_at_the_offset_looking_at_the_target_then_closes_the_gap_smoothly()
    {
        host.RunFrames(1);
        // The first frame puts the camera straight at its offset, with no glide from where the
        // object was created.
        Assert.True(Vector3.Distance(new Vector3(0, 10, -8), rig.Transform.Position) < 1e-4f);
        // The target still stands at the origin, so the direction to it is the negated camera
        // position.
        var toTarget = Vector3.Normalize(-rig.Transform.Position);
        Assert.True(Vector3.Dot(rig.Transform.Forward, toTarget) > 0.9999f);

        target.Transform.Position = new Vector3(10, 0, 0);
        host.RunFrames(1);
        var x = rig.Transform.Position.X;
        Assert.InRange(x, 0.1f, 9.9f);
        // 120 frames are 2 seconds, four times the follow damping of 0.5, enough to close the gap
        // of 10 to under a millimetre-sized 0.001.
        host.RunFrames(120);
        Assert.True(Vector3.Distance(new Vector3(10, 10, -8), rig.Transform.Position) < 1e-3f);
    }

    [Fact]
    public void Damping_does_not_depend_on_the_frame_rate()
    {
        // A step of zero time places the camera at its starting offset before the target moves.
        rig.Step(0);
        target.Transform.Position = new Vector3(10, 0, 0);
        rig.Step(1 / 30f);
        var once = rig.Transform.Position;

        rig.Snap();
        target.Transform.Position = Vector3.Zero;
        // Snapping after the target is back at the origin gives the second run the same start as
        // the first.
        rig.Snap();
        target.Transform.Position = new Vector3(10, 0, 0);
        rig.Step(1 / 60f);
        // Two half steps must leave the same gap as one whole step. If a half step leaves 0.9 of
        // the gap, the whole one has to leave 0.9 * 0.9 = 0.81.
        rig.Step(1 / 60f);
        Assert.True(Vector3.Distance(once, rig.Transform.Position) < 1e-3f, $"{once} vs {rig.Transform.Position}");
    }

    [Fact]
    public void An_impulse_shakes_the_camera_and_dies_away_back_to_the_follow_position()
    {
        host.RunFrames(1);
        var rest = rig.Transform.Position;
        rig.AddImpulse(2f);
        host.RunFrames(1);
        Assert.True(Vector3.Distance(rest, rig.Transform.Position) > 0.01f);
        Assert.InRange(rig.ShakeAmplitude, 0.01f, 2f);
        host.RunFrames(180);
        // The comparison is exact, so the shake has to end at zero and not just fade towards it.
        Assert.Equal(0f, rig.ShakeAmplitude);
        Assert.True(Vector3.Distance(rest, rig.Transform.Position) < 1e-3f);
        // A NaN impulse must be ignored, since adding it would turn the amplitude into NaN and
        // later decay could not bring it back.
        rig.AddImpulse(float.NaN);
        Assert.Equal(0f, rig.ShakeAmplitude);
    }
}

public sealed class ParticleEmitterTests : IDisposable
{
    private readonly HeadlessHost host = HeadlessHost.CreateWithFakeClock();

    public void Dispose() => host.Dispose();

    private ParticleEmitter Make(ParticleEmitter settings)
    {
        var e = new GameObject(host.Runtime, "Effect").AddComponent(settings);
        // Runs a frame before the test calls Play, so particle ages are counted from Play and not
        // from creation.
        host.RunFrames(1);
        return e;
    }

    [Fact]
    public void A_burst_emits_at_once_and_every_particle_dies_after_its_lifetime()
    {
        var e = Make(new ParticleEmitter { BurstCount = 15, Lifetime = 0.5f });
        e.Play();
        Assert.Equal(15, e.Particles.Count);
        // A burst is finished as soon as it is emitted. IsPlaying tells about emission, while
        // IsAlive stays true as long as particles remain.
        Assert.False(e.IsPlaying);
        // 20 frames are 0.33 s, short of the 0.5 s lifetime; 15 more make 0.58 s, past it.
        host.RunFrames(20);
        Assert.Equal(15, e.Particles.Count);
        host.RunFrames(15);
        Assert.Empty(e.Particles);
        Assert.False(e.IsAlive);
    }

    [Fact]
    public void A_loop_emits_at_its_rate_until_stopped_then_lets_its_particles_finish()
    {
        // The 10 s lifetime outlasts the whole test, so the particle count equals the number
        // emitted: about 60 after one second.
        var e = Make(new ParticleEmitter { BurstCount = 0, EmissionRate = 60, Looping = true, Lifetime = 10f, Gravity = Vector3.Zero });
        e.Play();
        host.RunFrames(60);
        Assert.InRange(e.Particles.Count, 58, 61);
        e.Stop();
        // A plain Stop only ends emission. Half a second later the count is unchanged, where a
        // running loop would have added about 30.
        host.RunFrames(30);
        Assert.InRange(e.Particles.Count, 58, 61);
        Assert.True(e.IsAlive);
        e.Stop(clear: true);
        Assert.Empty(e.Particles);
    }

    [Fact]
    public void Colour_and_size_follow_the_particle_life_and_the_cap_holds()
    {
        var e = Make(new ParticleEmitter
        {
            BurstCount = 50, MaxParticles = 10, Lifetime = 1f,
            ColorOverLife = new ColorGradient((0, Color.White), (1, new Color(1, 0, 0, 0))),
            SizeOverLife = new FloatCurve((0, 1f), (0.5f, 0.5f), (1, 0f)),
        });
        e.Play();
        Assert.Equal(10, e.Particles.Count);
        host.RunFrames(30); // half of the life
        // At half life the size curve meets its middle key of 0.5, and green and alpha are halfway
        // from 1 to 0.
        var p = e.Particles[0];
        Assert.Equal(0.5f, p.NormalizedAge, 2);
        Assert.Equal(0.5f, e.SizeOf(p), 2);
        Assert.Equal(0.5f, e.ColorOf(p).G, 2);
        Assert.Equal(0.5f, e.ColorOf(p).A, 2);
    }

    [Fact]
    public void Disabling_the_object_clears_the_effect()
    {
        var e = Make(new ParticleEmitter { BurstCount = 5 });
        e.Play();
        e.GameObject.SetActive(false);
        Assert.False(e.IsAlive);
    }
}

public sealed class LetterboxTests
{
    [Theory]
    [InlineData(540, 960, 0, 0, 540, 960)]
    [InlineData(960, 540, 328, 0, 304, 540)]
    [InlineData(1080, 2400, 0, 240, 1080, 1920)]
    [InlineData(1000, 1000, 219, 0, 562, 1000)]
    public void The_logical_screen_fits_whole_and_centred(int w, int h, int x, int y, int width, int height)
    {
        // The smaller scale wins. For 960 x 540 it is 540 / 1920 = 0.28125, giving a width of
        // 303.75, rounded to 304, and a left bar of (960 - 304) / 2 = 328.
        var box = Letterbox.Fit(w, h, 1080, 1920);
        Assert.Equal((x, y, width, height), (box.X, box.Y, box.Width, box.Height));
    }

    [Fact]
    public void Window_points_map_to_logical_coordinates_and_the_bars_are_outside()
    {
        var box = Letterbox.Fit(960, 540, 1080, 1920);
        Assert.True(Vector2.Distance(Vector2.Zero, box.WindowToLogical(new Vector2(328, 0))) < 1e-3f);
        var bottomRight = box.WindowToLogical(new Vector2(328 + 304, 540));
        // The box width was rounded from 303.75 to 304, so its corner maps to about 1080.9 and not
        // exactly 1080.
        Assert.InRange(bottomRight.X, 1078f, 1082f);
        Assert.InRange(bottomRight.Y, 1918f, 1922f);
        Assert.False(box.Contains(new Vector2(100, 270)));
        Assert.True(box.Contains(new Vector2(480, 270)));
        // Points in the bars are not clamped: they map to coordinates outside the logical screen.
        Assert.True(box.WindowToLogical(new Vector2(100, 270)).X < 0);
        var round = box.WindowToLogical(box.LogicalToWindow(new Vector2(123, 456)));
        Assert.True(Vector2.Distance(new Vector2(123, 456), round) < 1e-3f);
    }

    [Theory]
    [InlineData(null, null, false)]
    [InlineData("", "  ", false)]
    [InlineData(":99", null, true)]
    [InlineData(null, "wayland-0", true)]
    public void A_display_is_needed_for_the_window(string? display, string? wayland, bool expected)
    {
        // The variables only decide on Linux, so elsewhere the test passes without checking
        // anything. Blank values count as unset.
        if (!OperatingSystem.IsLinux()) return;
        Assert.Equal(expected, HostEnvironment.HasDisplay(v => v == "DISPLAY" ? display : v == "WAYLAND_DISPLAY" ? wayland : null));
    }
}
