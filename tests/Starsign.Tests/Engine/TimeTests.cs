/*
 * Checks how real frame time becomes game time: scaled, capped, and cut into fixed physics steps,
 * with clock and scale outliving a scene load.
 */
using Starsign.Engine.Time;
namespace Starsign.Tests.Engine;

public class TimeTests
{
    [Theory]
    [InlineData(1.0f, 50)]
    [InlineData(0.3f, 15)]
    [InlineData(0.0f, 0)]
    public void Physics_steps_follow_game_time(float scale, int expectedPerSecond)
    {
        Probe p = null!;
        var f = new EngineFixture(w => p = w.CreateObject("P").Add<Probe>());
        f.World.Time.TimeScale = scale;
        f.Frames(60);
        // 60 frames are one second, so scale 0.3 gives 0.3 / 0.02 = 15 steps; summed rounding may
        // leave the last one out.
        Assert.InRange(p.PhysicsSteps, expectedPerSecond - 1, expectedPerSecond);
        Assert.Equal(GameTime.FixedStep, 0.02f);
    }

    [Fact]
    public void Frame_time_is_capped_at_a_third_of_a_second_and_scaled()
    {
        var f = new EngineFixture(_ => { });
        f.World.Time.TimeScale = 0.5f;
        f.World.Frame(2.0, default);
        // The cap comes before the scale: 2 s becomes 1/3, then 1/6. Scaling first would give 1/3.
        Assert.Equal(1f / 3f, f.World.Time.UnscaledDeltaTime, 6);
        Assert.Equal(1f / 6f, f.World.Time.DeltaTime, 6);
    }

    [Fact]
    public void Time_scale_and_game_time_survive_a_scene_load()
    {
        var f = new EngineFixture(_ => { });
        f.Frames(30);
        f.World.Time.TimeScale = 0.3f;
        float before = f.World.Time.Time;
        f.World.LoadScene("Test");
        f.Frames(1);
        Assert.Equal(0.3f, f.World.Time.TimeScale);
        Assert.True(f.World.Time.Time > before);
    }
}
