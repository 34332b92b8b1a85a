using System.Numerics;
using Starsign.Engine.Graphics;
using Starsign.Engine.Scene;
using Starsign.Game.Art;
using Starsign.Game.Bosses;
using Starsign.Game.Player;
using static Starsign.Game.Scene.SceneContract;

namespace Starsign.Game.Scene;

public sealed partial class SampleScene
{
    public const string PathSuffix = "Path";

    // Boss children by position: the picture first; Cancer keeps its shell and claws at 2 and 3.
    public const int CancerDefenceChild = 2, CancerAttackChild = 3;

    /// <summary>
    /// Where a dropped relic drifts to: into the ship's rows but off to a side, so the ship must
    /// go and fetch it; a ship that never moves never gets one.
    /// </summary>
    public static readonly Vector2 SouthPoint = new(1.5f, -2f);

    private void BuildPaths()
    {
        south = Root("South", SouthPoint.X, SouthPoint.Y, SortingLayer.Play);

        // Captions come in from the right, stop in the middle and leave to the left.
        var text = Root(Names.TextPath, 0, 0, SortingLayer.Interface);
        Child(text, "Right", HalfWidth + 3.5f, 1f);
        Child(text, "Middle", 0, 1f).Tag = Tags.ShootPoint;
        Child(text, "Left", -HalfWidth - 3.5f, 1f);

        var paths = Root("BossPaths", 0, 0, SortingLayer.Play);
        foreach (var design in BossDesigns.All)
        {
            var path = Child(paths, design.Name + PathSuffix, 0, 0);
            for (int i = 0; i < design.Path.Length; i++)
            {
                var p = design.Path[i];
                var point = Child(path, "Point" + i, p.X, p.Y);
                if (p.Attack) point.Tag = Tags.ShootPoint;
            }
        }
    }

    /// <summary>The caption that carries a relic's title and motto across the screen.</summary>
    private SceneObject MakeCaption()
    {
        var t = SceneObject.Template("Textgo");
        t.Layer = SortingLayer.Interface;
        // The ribbon is on the root, so it is drawn behind the two labels.
        Picture(t, ArtPaths.Ui("Caption"), new Vector2(5.2f, 0.95f));
        t.Add<TextScript>().moveSpeed = 13f;
        Label(Child(t, "Title", 0, 0.17f), "", 10, UiColours.Gold);
        Label(Child(t, "Motto", 0, -0.2f), "", 10, UiColours.Text);
        return t;
    }

    private Dictionary<string, SceneObject> MakeRelics()
    {
        var relics = new Dictionary<string, SceneObject>(StringComparer.Ordinal);
        foreach (var name in ArtPaths.Relics)
        {
            var t = SceneObject.Template(name);
            t.Layer = SortingLayer.Play;
            t.AddCircle(0.4f).Layer = CollisionLayers.Pickup;
            Picture(Child(t, "Picture", 0, 0), ArtPaths.Relic(name));
            var o = t.Add<ObjScript>();
            o.name = name;
            o.South = south;
            o.Textgo = caption;
            relics[name] = t;
        }
        return relics;
    }

    private SceneObject[] MakeBosses(Dictionary<string, SceneObject> relics)
    {
        var bosses = new SceneObject[BossDesigns.All.Count];
        for (int i = 0; i < bosses.Length; i++) bosses[i] = MakeBoss(BossDesigns.All[i], relics);
        return bosses;
    }

    private SceneObject MakeBoss(BossDesign design, Dictionary<string, SceneObject> relics)
    {
        // Cancer, Scorpio and Virgo are told apart by their clone names: the template keeps the sign's name.
        var t = SceneObject.Template(design.Name);
        t.Layer = SortingLayer.Play;
        t.Tag = Tags.Boss;
        t.LocalScale = new Vector3(design.Scale, design.Scale, 1);
        // The clone is drawn once before its path places it: born on the entry point, it is
        // never seen anywhere else first. The canvas and the paths both sit at the origin.
        t.LocalPosition = new Vector3(design.Path[0].X, design.Path[0].Y, 0);
        t.AddCircle(0.85f).Layer = CollisionLayers.Boss;

        var idle = Assets.Sprite(ArtPaths.Boss(design.Name, "Idle"));
        var body = Child(t, "Picture", 0, 0);
        body.AddImage(idle);

        var b = t.Add<BossScript>();
        b.img1 = idle;
        b.img2 = Assets.Sprite(ArtPaths.Boss(design.Name, "Blink"));
        b.imgShootig = Assets.Sprite(ArtPaths.Boss(design.Name, "Attack"));
        b.imgShoot = Assets.Sprite(ArtPaths.Boss(design.Name, "Shot"));

        // Two-gun volleys leave from both sides of the body, the others from its middle.
        bool twoGuns = design.Volley == 2;
        b.GunPosition = Child(t, "GunPosition", twoGuns ? 0.45f : 0, -0.7f);
        if (design.Name == "Cancer")
        {
            var shell = Child(t, "Shell", 0, -0.72f);
            shell.Tag = Tags.EnemyProtections;
            Picture(shell, ArtPaths.CancerShell);
            shell.AddBox(new Vector2(1.45f, 0.5f)).Layer = CollisionLayers.BossGuard;
            var claws = Child(t, "Claws", 0, -0.62f);
            Picture(claws, ArtPaths.CancerClaws);
            claws.SetActive(false);
        }
        b.GunPosition2 = Child(t, "GunPosition2", twoGuns ? -0.45f : -0.5f, -0.7f);
        b.GunPosition3 = Child(t, "GunPosition3", 0, -0.85f);
        for (int g = 0; g < design.Guards.Length; g++)
        {
            var guard = Child(t, "Guard" + g, design.Guards[g].X, design.Guards[g].Y);
            guard.Tag = Tags.EnemyProtections;
            Picture(guard, ArtPaths.BossGuard);
            guard.AddCircle(0.3f).Layer = CollisionLayers.BossGuard;
        }

        if (design.WardSeconds > 0)
        {
            // Last of the children, so the picture, the guns and Cancer's shell keep their places.
            var ward = Child(t, "Ward", 0, 0);
            // A limit of the field around the boss: a shot of the ship's that reaches it is gone,
            // as at the field's edges, so the boss is out of reach until the ward falls.
            ward.Tag = Tags.BulletLimit;
            float r = BossDesigns.WardRadius / design.Scale;
            Picture(ward, ArtPaths.BossWard, new Vector2(2 * r, 2 * r));
            ward.AddCircle(r).Layer = CollisionLayers.Ward;
            ward.Add<EntryWard>().seconds = design.WardSeconds;
        }

        b.life = design.Life;
        b.ShootGO = MakeBossShot(design);
        b.ShootSpeed = new Vector2(design.ShotDrift, design.ShotSpeed);
        b.ShootDamage = 1;
        b.ShootDistance = BossDesigns.ShotRange;
        b.ShootSize = design.ShotSize;
        b.NumberOfShoots = design.Volley;
        b.FollowShoot = design.Homing;
        b.obj1 = relics[design.CommonRelic];
        b.obj2 = relics[design.RareRelic];
        // The list holds the common relic alone, so the rare one falls one time in five.
        b.objs = [relics[design.CommonRelic]];
        b.c = Color.White;

        var path = t.Add<FollowThePath>();
        path.PathName = design.Name + PathSuffix;
        path.moveSpeed = design.PathSpeed;
        path.randomPath = false;
        // After the path, so it sees where the path has just taken the boss.
        t.Add<AttackTell>().seconds = BossDesigns.TellSeconds;
        return t;
    }

    private SceneObject MakeBossShot(BossDesign design)
    {
        var t = SceneObject.Template(design.Name + "Shot");
        t.Layer = SortingLayer.Play;
        t.Tag = design.ShotTag;
        t.RecycleClones = true;
        Picture(t, ArtPaths.Boss(design.Name, "Shot"));
        t.AddCircle(0.15f).Layer = CollisionLayers.BossShot;
        SetBreakFrames(t.Add<ShootScript>(), ArtPaths.ShotBreak);
        return t;
    }
}
