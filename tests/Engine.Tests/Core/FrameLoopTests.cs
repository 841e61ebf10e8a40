/*
 * Checks how frames of a given length turn into game time, real time and fixed physics steps. The
 * constructor loads a scene with a step counter and a falling ball, then each test feeds frame
 * times to the runtime and compares the counter, the clock and the physics world. Both setup
 * frames have length zero, so the tests start with no steps taken.
 */
using System.Collections;
using Movra.Common.Scheduling;
using Movra.Engine.Core;
using Movra.Engine.Scenes;
using nkast.Aether.Physics2D.Dynamics;
using AetherVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Movra.Engine.Tests.Core;

public sealed class FrameLoopTests : IDisposable
{
    private sealed class StepCounter : Component
    {
        public int Steps;
        /// <summary>
        /// Called once per physics step, which lets the tests compare this count with the physics
        /// world's own.
        /// </summary>
        protected override void FixedUpdate() => Steps++;
    }

    private readonly GameRuntime runtime = new();
    private StepCounter counter = null!;
    private Body ball = null!;

    public FrameLoopTests()
    {
        runtime.Scenes.Register("Physics", scene =>
        {
            counter = scene.CreateObject("counter").AddComponent<StepCounter>();
            ball = scene.Physics.CreateCircle(0.5f, 1f, new AetherVector2(0, 10), BodyType.Dynamic);
        });
        runtime.Scenes.LoadSceneAsync("Physics");
        runtime.Frame(0);
        // The first frame carries out the load; components get their Start in the one after it.
        runtime.Frame(0);
    }

    public void Dispose() => runtime.Dispose();

    [Theory]
    [InlineData(1.0, 1.0 / 60, 50)]   // 60 frames a second, 50 steps a second
    [InlineData(1.0, 1.0 / 30, 50)]
    [InlineData(0.5, 1.0 / 144, 25)]
    public void Physics_steps_follow_game_time_whatever_the_frame_rate(double seconds, double frame, int steps)
    {
        runtime.Run(seconds, frame);
        // One step fewer is allowed because summed frame times can end a rounding error short of
        // the last step.
        Assert.InRange(counter.Steps, steps - 1, steps);
        Assert.Equal(counter.Steps, runtime.Physics.StepCount);
    }

    [Fact]
    public void A_long_stall_runs_at_most_the_capped_number_of_steps_and_drops_the_rest()
    {
        // At 50 steps a second this stall would ask for about 100 steps. The empty accumulator
        // shows that the excess is dropped and not caught up in later frames.
        runtime.Frame(2.0);
        Assert.Equal(runtime.Physics.MaxStepsPerFrame, counter.Steps);
        Assert.Equal(0, runtime.Physics.Accumulator);
    }

    [Fact]
    public void Time_scale_zero_stops_game_time_and_physics_but_not_real_time()
    {
        // Gets the ball moving first, so that an unchanged height later can only mean that physics
        // stood still.
        runtime.Run(0.5);
        float heightBefore = ball.Position.Y;
        int stepsBefore = counter.Steps;
        double gameBefore = runtime.Clock.Time, realBefore = runtime.Clock.RealTime;
        bool realWaitDone = false, gameWaitDone = false;
        IEnumerator RealWait() { yield return new WaitForSecondsRealtime(0.5); realWaitDone = true; }
        IEnumerator GameWait() { yield return new WaitForSeconds(0.5); gameWaitDone = true; }
        // Both waits last 0.5 seconds and start before time is stopped, so only the clock they
        // follow tells them apart.
        runtime.Scheduler.Coroutines.Start(RealWait());
        runtime.Scheduler.Coroutines.Start(GameWait());

        runtime.Clock.TimeScale = 0;
        runtime.Run(1.0);

        Assert.Equal(stepsBefore, counter.Steps);
        Assert.Equal(heightBefore, ball.Position.Y);
        Assert.Equal(gameBefore, runtime.Clock.Time);
        Assert.Equal(realBefore + 1.0, runtime.Clock.RealTime, 6);
        Assert.True(realWaitDone);
        Assert.False(gameWaitDone);

        runtime.Clock.TimeScale = 1;
        // The game wait needs its full 0.5 seconds from here, as the stopped second added nothing
        // to it.
        runtime.Run(0.6);
        Assert.True(gameWaitDone);
        Assert.True(ball.Position.Y < heightBefore, "the ball falls again once time runs");
    }

    [Fact]
    public void Half_time_scale_gives_half_the_steps()
    {
        runtime.Clock.TimeScale = 0.5f;
        runtime.Run(1.0);
        // One real second at half scale is 0.5 game seconds, or 25 steps, with one fewer allowed
        // for rounding.
        Assert.InRange(counter.Steps, 24, 25);
    }
}
