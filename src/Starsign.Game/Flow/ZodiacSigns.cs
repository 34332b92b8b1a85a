using static Starsign.Game.Scene.SceneContract;

namespace Starsign.Game.Flow;

/// <summary>The sign a boss stands for, told from its clone's name ("GeminiB(Clone)" is Gemini).</summary>
public static class ZodiacSigns
{
    public static readonly IReadOnlyList<string> All =
        ["Aries", "Taurus", "Gemini", "Cancer", "Leo", "Virgo", "Libra", "Scorpio", "Sagittarius", "Capricorn", "Aquarius", "Pisces"];

    // The relics spell two signs their own way.
    private static readonly (string Spelling, string Sign)[] Aliases = [("Sagitarius", "Sagittarius"), ("Aquario", "Aquarius")];

    public static string OfBoss(string objectName)
    {
        foreach (var sign in All)
            if (objectName.StartsWith(sign, StringComparison.Ordinal)) return sign;
        foreach (var (spelling, sign) in Aliases)
            if (objectName.StartsWith(spelling, StringComparison.Ordinal)) return sign;
        return objectName.EndsWith(Clones.Suffix, StringComparison.Ordinal) ? objectName[..^Clones.Suffix.Length] : objectName;
    }
}
