using System.Text.RegularExpressions;

namespace Starsign.Tests.Desktop;

/// <summary>
/// The rooms of the code and which way each may look, as docs/ARCHITECTURE.md draws them: the
/// engine knows no game and no platform, the game knows only the engine, the store's database
/// stays in the settings room, and the program's small rooms stay below the window. Only the
/// window's files name Raylib (<see cref="PlatformSeamTests"/>).
/// </summary>
public partial class RoomWallsTests
{
    /// <summary>The program's rooms: its folders under src/Starsign, each a namespace.</summary>
    private static readonly string[] ProgramRooms = ["Batch", "Cli", "Desktop", "Effects", "Input", "Practice", "Replays", "Run", "Scripting", "Settings"];

    // Rooms whose name is also a property everywhere (world.Input, world.Settings) are only told by their full name.
    private static readonly HashSet<string> FullNameOnly = ["Input", "Settings"];

    /// <summary>The code lines of the .cs files under a folder of src, comments left out.</summary>
    private static IEnumerable<(string File, int Line, string Code)> Code(string folder)
    {
        var src = Path.Combine(SourceTree.Root(), "src");
        foreach (var file in Directory.EnumerateFiles(Path.Combine(src, folder), "*.cs", SearchOption.AllDirectories))
        {
            var name = Path.GetRelativePath(src, file).Replace('\\', '/');
            if (name.Contains("/obj/") || name.Contains("/bin/")) continue;
            foreach (var (line, number) in File.ReadLines(file).Select((l, i) => (l, i + 1)))
            {
                var code = line.TrimStart();
                if (code.StartsWith("///", StringComparison.Ordinal) || code.StartsWith("//", StringComparison.Ordinal)) continue;
                int comment = code.IndexOf(" //", StringComparison.Ordinal);
                yield return (name, number, comment < 0 ? code : code[..comment]);
            }
        }
    }

    private static Regex Naming(string room, bool relativeToo) => new(
        relativeToo && !FullNameOnly.Contains(room)
            ? $@"\bStarsign\.{room}\b|(?<![\w.]){room}\.[A-Z]"
            : $@"\bStarsign\.{room}\b");

    private static List<string> Offenders(string folder, IEnumerable<Regex> forbidden)
    {
        var rules = forbidden.ToList();
        return Code(folder).Where(c => rules.Any(r => r.IsMatch(c.Code))).Select(c => $"{c.File}:{c.Line}: {c.Code}").ToList();
    }

    [GeneratedRegex(@"\bRaylib(_cs)?\b|\bSqlite|\bSQLite")]
    private static partial Regex PlatformLibraries();

    public static TheoryData<string, string[]> Walls => new()
    {
        // The engine knows nothing above it: no game, no program, no window, no database.
        { "Starsign.Engine", ["Game", .. ProgramRooms] },
        // The game knows the engine only.
        { "Starsign.Game", ProgramRooms },
        // The script language is a leaf; the command line reads scripts, the signs' names and the batch's; the batch never opens a window or a run's screens.
        { "Starsign/Scripting", ProgramRooms.Where(r => r != "Scripting").ToArray() },
        { "Starsign/Cli", ProgramRooms.Where(r => r is not ("Cli" or "Scripting" or "Practice" or "Batch")).ToArray() },
        { "Starsign/Batch", ["Desktop", "Effects", "Input", "Practice", "Replays", "Run", "Settings"] },
    };

    [Theory]
    [MemberData(nameof(Walls))]
    public void A_room_names_none_of_the_rooms_it_may_not_use(string folder, string[] forbidden)
    {
        var rules = forbidden.Select(r => r == "Game" ? new Regex(@"\bStarsign\.Game\b") : Naming(r, relativeToo: folder.StartsWith("Starsign/", StringComparison.Ordinal)));
        Assert.Empty(Offenders(folder, rules));
    }

    [Theory]
    [InlineData("Starsign.Engine")]
    [InlineData("Starsign.Game")]
    public void The_engine_and_the_game_name_no_window_and_no_database(string folder) =>
        Assert.Empty(Offenders(folder, [PlatformLibraries()]));

    [Theory]
    [InlineData("Starsign.Engine")]
    [InlineData("Starsign")]
    public void Each_folder_is_its_own_namespace(string project)
    {
        var offenders = Code(project)
            .Where(c => c.Code.StartsWith("namespace ", StringComparison.Ordinal) && c.File.Count(ch => ch == '/') > 1)
            .Where(c => c.Code != $"namespace {project}.{c.File.Split('/')[1]};")
            .Select(c => $"{c.File}:{c.Line}: {c.Code}");
        Assert.Empty(offenders);
    }

    [Fact]
    public void No_blanket_using_hides_which_room_a_file_leans_on()
    {
        var offenders = Code("Starsign").Concat(Code("Starsign.Game")).Concat(Code("Starsign.Engine"))
            .Where(c => Regex.IsMatch(c.Code, @"^global\s+using\b"))
            .Select(c => $"{c.File}:{c.Line}: {c.Code}").ToList();
        foreach (var project in Directory.EnumerateFiles(Path.Combine(SourceTree.Root(), "src"), "*.csproj", SearchOption.AllDirectories))
            if (Regex.IsMatch(File.ReadAllText(project), @"<Using\s+Include=""Starsign"))
                offenders.Add(Path.GetFileName(project));
        Assert.Empty(offenders);
    }

    [Fact]
    public void The_players_store_is_a_database_only_in_the_settings_room()
    {
        var offenders = Code("Starsign").Where(c => !c.File.StartsWith("Starsign/Settings/", StringComparison.Ordinal)
                                                    && new Regex(@"\bSqlite(Connection|Command|Exception)|Microsoft\.Data\.Sqlite|SQLitePCL").IsMatch(c.Code));
        Assert.Empty(offenders.Select(c => $"{c.File}:{c.Line}"));
    }

    [Theory]
    [InlineData("Starsign.Engine/Starsign.Engine.csproj", new string[0])]
    [InlineData("Starsign.Game/Starsign.Game.csproj", new[] { "Starsign.Engine" })]
    public void The_engine_references_no_project_and_the_game_only_the_engine(string project, string[] allowed)
    {
        var text = File.ReadAllText(Path.Combine(SourceTree.Root(), "src", project));
        var references = Regex.Matches(text, @"ProjectReference Include=""[^""]*?([\w.]+)\.csproj""").Select(m => m.Groups[1].Value);
        Assert.Equal(allowed, references);
        Assert.DoesNotMatch(@"Raylib|Sqlite", text);
    }

    [Fact]
    public void Only_the_director_of_runs_swaps_the_store_and_keeps_a_run_from_leaving_the_game()
    {
        var offenders = Code("Starsign").Concat(Code("Starsign.Game"))
            .Where(c => c.File != "Starsign/Run/RunDirector.cs" && Regex.IsMatch(c.Code, @"TakeSettingsSeat|StandInFor\s*=[^=]|PracticeRules\.Set\("));
        Assert.Empty(offenders.Select(c => $"{c.File}:{c.Line}: {c.Code}"));
    }

    [Fact]
    public void No_code_tells_a_preference_by_its_spelling()
    {
        var offenders = Code("Starsign").Concat(Code("Starsign.Game")).Concat(Code("Starsign.Engine"))
            .Where(c => Regex.IsMatch(c.Code, @"StartsWith\(\s*""starsign\."));
        Assert.Empty(offenders.Select(c => $"{c.File}:{c.Line}: {c.Code}"));
    }
}

/// <summary>Where the repository's files are, from the test's own folder.</summary>
internal static class SourceTree
{
    public static string Root()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Starsign.sln"))) return dir.FullName;
        throw new InvalidOperationException("no Starsign.sln above the test folder");
    }
}
