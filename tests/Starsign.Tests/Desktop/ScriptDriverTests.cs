/*
 * Checks that a scripted pointer overrides the mouse. Each turn builds a new InputFrame holding
 * the mouse's state, lets ScriptDriver.Drive change it by reference, and only then steps the world
 * with it.
 */
using Starsign.Engine.Input;
using Starsign.Engine.Scene;
using Starsign.Engine.Settings;
using Starsign.Run;
using Starsign.Scripting;

namespace Starsign.Tests.Desktop;

public class ScriptDriverTests
{
    [Fact]
    public void A_scripted_pointer_stays_held_until_released_even_when_the_mouse_rewrites_each_frame()
    {
        var world = new World(new MemorySettings(), 1);
        var script = InputScript.Parse("2 pointer down 1 -2\n4 pointer move 0.5 0\n6 pointer up\n", "t.txt");
        var driver = new ScriptDriver(script, _ => { }, _ => { });
        var seen = new List<(bool held, float x)>();
        for (int f = 1; f <= 7; f++)
        {
            var frame = new InputFrame { PointerHeld = false, Pointer = new(9, 9) }; // what the mouse says
            driver.Drive(world, ref frame);
            seen.Add((frame.PointerHeld, frame.Pointer.X));
            world.Frame(1.0 / 60, frame);
        }
        // Frame 1 comes before the first command, so the mouse's 9 shows through. After the
        // release on frame 6 the script still keeps its last x, 0.5.
        Assert.Equal([(false, 9f), (true, 1f), (true, 1f), (true, 0.5f), (true, 0.5f), (false, 0.5f), (false, 0.5f)], seen);
    }
}
