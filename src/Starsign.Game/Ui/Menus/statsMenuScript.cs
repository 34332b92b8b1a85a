using System.Globalization;
using System.Numerics;
using Starsign.Engine.Graphics;
namespace Starsign.Game.Ui;

/// <summary>
/// The start screen's record of past runs: defeats per sign, their total, meteors, best lap and
/// the signs whose two relics are found. Filled once per scene load; slides in and out on request.
/// </summary>
public sealed class statsMenuScript : SlidingPanel
{

    public TextLabel Aries = null!;
    public TextLabel Taurus = null!;
    public TextLabel Gemini = null!;
    public TextLabel Cancer = null!;
    public TextLabel Leo = null!;
    public TextLabel Virgo = null!;
    public TextLabel Libra = null!;
    public TextLabel Scorpio = null!;
    public TextLabel Sagitarius = null!;
    public TextLabel Capricorn = null!;
    public TextLabel Aquario = null!;
    public TextLabel Pisces = null!;
    public TextLabel total = null!;
    public TextLabel enemies = null!;
    public TextLabel MaxLap = null!;
    public TextLabel AllObjects = null!;

    internal bool AllObjs;

    // The pairs count under their second boss: Gemini under 3, Pisces under 13.
    private static readonly string[] DefeatKeys =
        ["Boss0", "Boss1", "Boss3", "Boss4", "Boss5", "Boss6", "Boss7", "Boss8", "Boss9", "Boss10", "Boss11", "Boss13"];

    /// <summary>The stored count of defeats of a sign (0 Aries to 11 Pisces; a pair counts on its second).</summary>
    public static string DefeatKeyOf(int sign) => DefeatKeys[sign];

    private static readonly (string first, string second)[] RelicKeys =
    [
        ("O00", "O01"), ("O10", "O11"), ("O30", "O31"), ("O40", "O41"), ("O50", "O51"), ("O60", "O61"),
        ("O70", "O71"), ("O80", "O81"), ("O90", "O91"), ("O100", "O101"), ("O110", "O111"), ("O130", "O131"),
    ];

    private TextLabel[] SignLabels =>
        [Aries, Taurus, Gemini, Cancer, Leo, Virgo, Libra, Scorpio, Sagitarius, Capricorn, Aquario, Pisces];

    private static readonly string[] SignPrefixes =
    [
        "Aries: ", "Taurus: ", "Gemini: ", "Cancer: ", "Leo: ", "Virgo: ", "Libra: ", "Scorpio: ",
        "Sagitarius: ", "Capricorn: ", "Aquario: ", "Pisces: ",
    ];

    public override void Created()
    {
        var signs = SignLabels;
        for (int i = 0; i < signs.Length; i++) signs[i].Text = Count(SignPrefixes[i], Settings.GetInt(DefeatKeys[i], 0));
        enemies.Text = Count("Meteors: ", Settings.GetInt("enemies", 0));
        MaxLap.Text = Count("MAX LAPS: ", Settings.GetInt("MaxLap", 0));
        total.Text = Count("TOTAL BOSSES: ", TotalBossesCalculate());
        CheckObjs();
        if (AllObjs) AllObjects.Text = "All Objects: YES";
    }

    private static string Count(string prefix, int value) =>
        prefix + value.ToString(CultureInfo.InvariantCulture) + "x";

    internal int TotalBossesCalculate()
    {
        // Counts stop at the 32-bit limit, and so does their total.
        long sum = 0;
        foreach (var key in DefeatKeys) sum += Settings.GetInt(key, 0);
        return (int)Math.Clamp(sum, int.MinValue, int.MaxValue);
    }

    internal void CheckObjs()
    {
        var signs = SignLabels;
        int complete = 0;
        for (int i = 0; i < signs.Length; i++)
        {
            var (first, second) = RelicKeys[i];
            if (Settings.GetInt(first, 0) == 1 && Settings.GetInt(second, 0) == 1)
            {
                signs[i].Color = new Color(0, 1, 0, 1);
                complete++;
            }
        }
        AllObjs = complete == signs.Length;
    }
}
