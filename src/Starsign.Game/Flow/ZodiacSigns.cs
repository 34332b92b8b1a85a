namespace Starsign.Game.Flow;

/// <summary>The sign a boss stands for, told from its clone's name ("GeminiB(Clone)" is Gemini).</summary>
public static class ZodiacSigns
{
    public static readonly IReadOnlyList<string> All =
        ["Aries", "Taurus", "Gemini", "Cancer", "Leo", "Virgo", "Libra", "Scorpio", "Sagittarius", "Capricorn", "Aquarius", "Pisces"];

    public static string OfBoss(string objectName)
    {
        foreach (var sign in All)
            if (objectName.StartsWith(sign, StringComparison.Ordinal)) return sign;
        return objectName;
    }
}
