using System.Numerics;
using Starsign.Desktop;
using Starsign.Engine.Graphics;
using Starsign.Engine.Scene;
using Starsign.Game.Bosses;
using Starsign.Game.Flow;
using static Starsign.Effects.EffectInk;
using static Starsign.Game.Scene.SceneContract;

namespace Starsign.Effects;

/// <summary>
/// From the second lap the rules tint a boss all over (blue, yellow, cyan): over the tint go a
/// faint trace of its own colours and a light rim in the lap's colour, so its face and shape read
/// again; and while a fight is on, the sign's glyph sits at the start of the life bar.
/// </summary>
internal sealed class BossLooks(EffectWorld seen, WordPictures words, RunStats run)
{
    private World world => seen.Shown;

    private const string LifeBarName = "LifeBar";

    // Room for a pair and one leaving as the next comes in: the list never grows while drawing.
    private readonly List<SceneObject> bossesSeen = new(4);

    // The boss's sign is read from its name once, not every frame.
    private SceneObject? signedBoss;
    private string? bossSign;

    public void Draw(IEffectCanvas canvas)
    {
        // Through the wait after a loss too, while a boss retreats.
        if (GameStatus.OnStartScreen(world)) return;
        world.FindAllWithTag(Tags.Boss, bossesSeen);
        for (int i = 0; i < bossesSeen.Count; i++)
        {
            var boss = bossesSeen[i];
            if (!boss.ActiveInHierarchy || boss.Get<BossScript>() is not { } b || b.c == Color.White || boss.ChildCount == 0) continue;
            var picture = boss.GetChild(Children.Picture);
            if (!picture.ActiveInHierarchy || picture.Image is not { Enabled: true, Sprite: { } look } img || img.Color.A <= 0.05f) continue;
            var at = ViewMapping.WorldToCanvas(new Vector2(picture.Position.X, picture.Position.Y));
            var size = SizeOf(picture, img);
            float fade = img.Color.A;
            canvas.Open("boss look");
            canvas.Picture(look, at.X, at.Y, size.X, size.Y, picture.Rotation, new Color(1, 1, 1, 0.3f * fade));
            var light = new Color(b.c.R + (1 - b.c.R) * 0.6f, b.c.G + (1 - b.c.G) * 0.6f, b.c.B + (1 - b.c.B) * 0.6f, 0.9f * fade);
            canvas.Rim(look, at.X, at.Y, size.X, size.Y, picture.Rotation, light);
            canvas.Close();
        }
        // The glyph of the boss flying, as the scene has it: a seek or a practice's way there is not heard.
        string? sign = null;
        for (int i = 0; i < bossesSeen.Count && sign is null; i++)
            if (bossesSeen[i].ActiveInHierarchy) sign = SignOf(bossesSeen[i]);
        bossesSeen.Clear();
        sign ??= run.SignFought;
        if (sign is not null && world.Find(LifeBarName) is { ActiveInHierarchy: true, Image: { Enabled: true } frame } bar
            && words.SmallGlyph(sign) is { } glyph)
        {
            var at = ViewMapping.WorldToCanvas(new Vector2(bar.Position.X, bar.Position.Y));
            float left = at.X - SizeOf(bar, frame).X / 2;
            canvas.Open("life bar glyph");
            Upright(canvas, glyph, left - 3 - glyph.Width / 2f, at.Y, new Color(1, 1, 1, frame.Color.A));
            canvas.Close();
        }
    }

    private string? SignOf(SceneObject boss)
    {
        if (boss != signedBoss)
        {
            signedBoss = boss;
            bossSign = ZodiacSigns.SignIn(boss.Name);
        }
        return bossSign;
    }
}
