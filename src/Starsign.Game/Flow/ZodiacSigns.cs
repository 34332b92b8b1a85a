using static Starsign.Game.Scene.SceneContract;

namespace Starsign.Game.Flow;

/// <summary>The sign a boss stands for, told from its clone's name ("GeminiB(Clone)" is Gemini).</summary>
public static class ZodiacSigns
{
    public static readonly IReadOnlyList<string> All =
        ["Aries", "Taurus", "Gemini", "Cancer", "Leo", "Virgo", "Libra", "Scorpio", "Sagittarius", "Capricorn", "Aquarius", "Pisces"];

    // The relics spell two signs their own way.
    private static readonly (string Spelling, string Sign)[] Aliases = [("Sagitarius", "Sagittarius"), ("Aquario", "Aquarius")];

    /// <summary>The sign of a boss's object, or null for a name that is none; allocates nothing (drawing asks it).</summary>
    public static string? SignIn(string objectName)
    {
        for (int i = 0; i < All.Count; i++)
            if (objectName.StartsWith(All[i], StringComparison.Ordinal)) return All[i];
        for (int i = 0; i < Aliases.Length; i++)
            if (objectName.StartsWith(Aliases[i].Spelling, StringComparison.Ordinal)) return Aliases[i].Sign;
        return null;
    }

    public static string OfBoss(string objectName)
    {
        foreach (var sign in All)
            if (objectName.StartsWith(sign, StringComparison.Ordinal)) return sign;
        foreach (var (spelling, sign) in Aliases)
            if (objectName.StartsWith(spelling, StringComparison.Ordinal)) return sign;
        return objectName.EndsWith(Clones.Suffix, StringComparison.Ordinal) ? objectName[..^Clones.Suffix.Length] : objectName;
    }
}
