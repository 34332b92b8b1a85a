using Starsign.Engine.Scene;
namespace Starsign.Tests.Engine;

public class RemovalTests
{
    /// <summary>
    /// Many children of one parent and many roots destroyed in one frame, in a scattered order,
    /// some under a parent destroyed too: the rest keep their order, lookups and hooks see only
    /// the living, and the lists that held the gone are left without them.
    /// </summary>
    [Theory]
    [InlineData(2, 0)]
    [InlineData(3, 1)]
    [InlineData(7, 4)]
    [InlineData(1, 0)]
    public void What_is_destroyed_in_a_frame_leaves_every_list_and_the_rest_keep_their_order(int every, int offset)
    {
        SceneObject buffer = null!;
        var kids = new List<SceneObject>();
        var tops = new List<SceneObject>();
        var f = new EngineFixture(w =>
        {
            buffer = w.CreateObject("Buffer");
            for (int i = 0; i < 40; i++)
            {
                var k = buffer.AddChild(i % 2 == 0 ? "Even" : "Odd");
                k.Tag = "Kid";
                k.Add<Probe>();
                k.AddCircle(0.1f);
                k.AddChild("Inner").Add<Probe>();
                kids.Add(k);
                var t = w.CreateObject("Top");
                t.AddButton();
                t.AddAudioSource();
                tops.Add(t);
            }
        });
        f.Frames(1);
        int shapesBefore = f.World.ShapeCount;

        var doomed = Enumerable.Range(0, 40).Where(i => i % every == offset).ToList();
        // Scattered: the children from the back, the roots from the front.
        foreach (var i in doomed.AsEnumerable().Reverse()) f.World.Destroy(kids[i]);
        foreach (var i in doomed) f.World.Destroy(tops[i]);
        f.Frames(1);

        var living = Enumerable.Range(0, 40).Where(i => i % every != offset).ToList();
        Assert.Equal(living.Select(i => kids[i]), buffer.Children);
        Assert.Equal(living.Select(i => tops[i]), f.World.Roots.Where(r => r.Name == "Top"));
        Assert.All(doomed, i => Assert.Null(kids[i].Parent));
        Assert.Equal(living.Count, f.World.CountWithTag("Kid"));
        Assert.Equal(living.Where(i => i % 2 == 0).Select(i => kids[i]).FirstOrDefault(), f.World.Find("Even"));
        Assert.Equal(shapesBefore - doomed.Count, f.World.ShapeCount);
        Assert.DoesNotContain(f.World.Shapes, s => s.SceneObject.IsDestroyed);
        Assert.Equal(living.Count, f.World.Buttons.Count);
        Assert.Equal(living.Count, f.World.AudioSources.Count);

        // The living go on getting their frame hooks, the gone never again.
        foreach (var k in kids) k.Require<Probe>().Events.Clear();
        f.Frames(1);
        Assert.All(living, i => Assert.Equal(["frame"], kids[i].Require<Probe>().Events));
        Assert.All(doomed, i => Assert.Empty(kids[i].Require<Probe>().Events));
        Assert.Equal(living.Count * 3 + 1, f.World.LiveObjectCount);
    }

    [Fact]
    public void Parts_given_to_an_object_after_it_was_destroyed_leave_with_it()
    {
        SceneObject late = null!;
        var f = new EngineFixture(w => late = w.CreateObject("Late"));
        int shapes = f.World.ShapeCount, buttons = f.World.Buttons.Count, audio = f.World.AudioSources.Count;
        f.World.Destroy(late);
        late.AddCircle(0.2f);
        late.AddButton();
        late.AddAudioSource();
        f.Frames(1);
        Assert.Equal(shapes, f.World.ShapeCount);
        Assert.Equal(buttons, f.World.Buttons.Count);
        Assert.Equal(audio, f.World.AudioSources.Count);
    }
}
