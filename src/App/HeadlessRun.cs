using Game;
using Platform;

namespace App;

/// <summary>Runs the game with no window on a fixed clock for a number of frames, then writes the report.</summary>
internal static class HeadlessRun
{
    /// <summary>Frames run when --frames is not given: one minute of play.</summary>
    public const int DefaultFrames = 3600;

    public static int Run(GameOptions o)
    {
        var world = Boot.CreateWorld(o, out var error);
        if (world is null)
        {
            Console.Error.WriteLine(error);
            return 1;
        }
        using (world)
        {
            if (o.autoplay) world.inputSource = new RunnerAutopilot(new ScreensAutopilot());
            var host = new HeadlessHost(world, o.fps);
            int frames = o.frames ?? DefaultFrames;
            host.Run(frames, ShopMeter.For(world).AfterFrame);
            if (o.reportPath is not null && !RunReport.TryWrite(o.reportPath, world, host, frames, out var problem))
            {
                Console.Error.WriteLine(problem);
                return 1;
            }
        }
        return 0;
    }
}
