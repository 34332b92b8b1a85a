using System.Numerics;
using Starsign.Engine.Scene;
using Starsign.Game.Art;
using Starsign.Game.Feedback;
using Starsign.Game.Ui;

namespace Starsign.Game.Scene;

public sealed partial class SampleScene
{
    public const string ShakeSwitchName = "ShakeSwitch", FlashSwitchName = "FlashSwitch", PixelPerfectSwitchName = "PixelPerfectSwitch";

    /// <summary>
    /// For players who need them off: the screen's shake, and its flashes. And for those who want
    /// crisp pixels over a larger picture: whole scales only (off at first).
    /// </summary>
    private void BuildEffectSwitches(SceneObject panel)
    {
        EffectSwitch(panel, ShakeSwitchName, -0.75f, EffectSettings.ScreenShakeKey, "SCREEN SHAKE");
        EffectSwitch(panel, FlashSwitchName, -1.3f, EffectSettings.FlashesKey, "FLASHES");
        EffectSwitch(panel, PixelPerfectSwitchName, -1.85f, EffectSettings.PixelPerfectKey, "PIXEL PERFECT", initial: 0);
    }

    private void EffectSwitch(SceneObject panel, string name, float y, string key, string title, int initial = 1)
    {
        SettingSwitch s = null!;
        var o = Control(panel, name, 0, y, ArtPaths.Ui("Button"), new Vector2(3.6f, 0.5f), () => s.Toggle(), title);
        s = o.Add<SettingSwitch>();
        s.key = key;
        s.title = title;
        s.initial = initial;
        s.caption = o.Text!;
    }
}
