using Starsign.Engine.Headless;
using Starsign.Engine.Settings;
using Starsign.Game.Scene;
using Starsign.Tests.Scene;
using static Starsign.Game.Scene.SceneContract;

namespace Starsign.Tests.Bosses;

public class BossEntryTests
{
    /// <summary>Every cycle index that starts a fight: the pairs come in at 2 and 12.</summary>
    public static TheoryData<int, int> Fights()
    {
        var data = new TheoryData<int, int>();
        foreach (int lap in new[] { 0, 1 })
            foreach (int index in new[] { 0, 1, 2, 4, 5, 6, 7, 8, 9, 10, 11, 12 })
                data.Add(index, lap);
        return data;
    }

    [Theory]
    [MemberData(nameof(Fights))]
    public void A_boss_is_first_drawn_at_the_entry_point_of_its_path(int index, int lap)
    {
        var world = GameWorld.Load(new MemorySettings(), seed: 5);
        var run = new HeadlessRunner(world);
        var gm = GameWorld.Manager(world);
        run.Step(default);
        gm.InitSinglePlayer2();
        run.Step(default);
        gm.indexBosses = index;
        gm.actualLap = lap;
        gm.scoreInterBoses = 400;

        // The frame the game manager clones the boss in is the first one drawn with it.
        run.Step(default);
        var bosses = world.FindAllWithTag(Tags.Boss);
        Assert.Equal(index is 2 or 12 ? 2 : 1, bosses.Length);
        for (int i = 0; i < bosses.Length; i++)
        {
            var entry = BossDesigns.All[index + i].Path[0];
            Assert.Equal(BossDesigns.All[index + i].Name + "(Clone)", bosses[i].Name);
            Assert.Equal((entry.X, entry.Y), (bosses[i].Position.X, bosses[i].Position.Y));
        }
    }
}
