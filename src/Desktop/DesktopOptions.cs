/*
 * Turns the desktop game's command line into one object of settings, reading the arguments from
 * left to right and stopping at the first one it cannot accept. TryParse starts from the defaults
 * and compares each argument with the known option names; a plain switch sets its properties at
 * once, while an option with a value fetches it through TakeValue or TakeCount, which also move
 * the loop past that value. Many developer switches turn on Dev as well, and some turn on a
 * broader switch they build on, so a reader of the settings can test one property. The setters are
 * private, so other classes can read the result but not change it.
 */
using System.Globalization;
using Brakmoor.Core;

namespace Brakmoor.Desktop;

/// <summary>The command line of the desktop game.</summary>
public sealed class DesktopOptions
{
    /// <summary>
    /// Null when the option is absent. Otherwise it holds the name as typed, which TryParse has
    /// checked is not blank; a relative name is not resolved here.
    /// </summary>
    public string? DataDir { get; private set; }
    /// <summary>
    /// Null when no picture is asked for. DesktopHost.Run treats a file name as the sign of a
    /// screenshot run: it steps a fixed clock, skips the frame pacing and stops at the given frame,
    /// while with null it runs until the window is closed.
    /// </summary>
    public string? ScreenshotFile { get; private set; }
    /// <summary>
    /// At least 1, since TryParse refuses less. DesktopHost steps a screenshot run by 1/60 s a
    /// frame, so the default of 60 comes to one second of game time. The number counts the frame
    /// that is saved: with 1, the very first frame is the picture.
    /// </summary>
    public int Frames { get; private set; } = 60;
    /// <summary>
    /// True after --dev, and also after the many switches that set it along with their own
    /// property. False does not mean that no developer switch was given: --dev-stats,
    /// --dev-draw-scales and --dev-hold-text leave it as it was.
    /// </summary>
    public bool Dev { get; private set; }
    /// <summary>
    /// Set by --dev-fight, --dev-loot and --dev-abilities, so it says that a fight is wanted but
    /// not which kind; DevLoot and DevAbilities tell them apart. --dev-boss leaves it false and has
    /// its own property.
    /// </summary>
    public bool DevFight { get; private set; }
    public bool DevBoss { get; private set; }

    /// <summary>
    /// Comes with DevFight set too, so code that tests both must look at this one first.
    /// </summary>
    public bool DevLoot { get; private set; }

    /// <summary>
    /// Also set by --dev-days and --dev-encounter, which change a level's start and so need one to
    /// be started.
    /// </summary>
    public bool DevLevel { get; private set; }
    /// <summary>Days of the level started at once that pass without their events, for a developer.</summary>
    public int DevPassedDays { get; private set; }
    /// <summary>The encounter every level meets on its first day, for a developer.</summary>
    public Brakmoor.Core.SublevelEventType? DevEncounter { get; private set; }
    public bool DevSwipe { get; private set; }
    /// <summary>The rate prompt's card open at start, or the link panel showing the feedback link.</summary>
    public bool DevRate { get; private set; }
    public bool DevLink { get; private set; }
    /// <summary>The main tour counted as done, so the feature hints meet a returning player.</summary>
    public bool DevHints { get; private set; }
    /// <summary>The village page opened at start, showing this.</summary>
    public Brakmoor.Boot.DevVillage.View? DevVillage { get; private set; }
    public bool DevStatsPage { get; private set; }
    public bool DevGear { get; private set; }
    /// <summary>The level's map as the graph view of node buttons instead of the days strip.</summary>
    public bool DevGraph { get; private set; }
    public bool DevAbilities { get; private set; }
    public bool DevOffer { get; private set; }
    /// <summary>
    /// Set by --dev-autoplay as well as by its own switch. Given by its own switch it leaves Dev
    /// alone, so normal play can be measured.
    /// </summary>
    public bool DevStats { get; private set; }
    /// <summary>Logs at exit the sprites drawn larger than their recipes are painted for.</summary>
    public bool DevDrawScales { get; private set; }
    /// <summary>A file the art's text waits for before it is painted, for the tests of a refused start.</summary>
    public string? DevHoldText { get; private set; }
    public bool DevAd { get; private set; }
    /// <summary>
    /// Also true whenever DevChestOpen is, because opening a chest needs the slots shown and filled
    /// first.
    /// </summary>
    public bool DevChests { get; private set; }
    /// <summary>The challenges page at start, and what the developer start does on it.</summary>
    public Brakmoor.Boot.DevChallenges.Step? DevChallenges { get; private set; }
    public bool DevChestOpen { get; private set; }
    /// <summary>The seed of the autoplayer that plays the game by itself, when set.</summary>
    public int? AutoplaySeed { get; private set; }
    /// <summary>Seeds the balance measurement plays without a window (1 to this), when set.</summary>
    public int? BalanceSeeds { get; private set; }
    /// <summary>The one seed a process of the balance measurement plays, its attempts written as lines.</summary>
    public int? BalanceSeed { get; private set; }
    public bool DevDeath { get; private set; }
    public bool DevComplete { get; private set; }

    /// <summary>Loads and displays of the ad stand-in told to fail, to watch the retries.</summary>
    public int AdsFailLoads { get; private set; }
    public int AdsFailDisplays { get; private set; }
    /// <summary>How the game-services stand-in answers sign-ins, score loads and posts, and the social SDK's start (developer switches).</summary>
    public Brakmoor.Platform.Services.StandInSignIn SignIn { get; private set; } = Brakmoor.Platform.Services.StandInSignIn.Success;
    public Brakmoor.Platform.Services.StandInScoreLoad ScoreLoad { get; private set; } = Brakmoor.Platform.Services.StandInScoreLoad.Board;
    /// <summary>
    /// Kept apart from ScoreLoad so that lateness and the kind of answer can be combined:
    /// "--dev-scores late --dev-scores empty" ends with both ScoresLate and the Empty answer, while
    /// "invalid" followed by "empty" leaves just Empty.
    /// </summary>
    public bool ScoresLate { get; private set; }
    public bool ScorePostsFail { get; private set; }
    public bool ProfilesEmpty { get; private set; }
    public bool SocialFails { get; private set; }
    /// <summary>Opens the challenges page's leaderboard at once.</summary>
    public bool DevLeaderboard { get; private set; }
    /// <summary>Opens the gear page's name panel with this typed in.</summary>
    public string? DevName { get; private set; }
    /// <summary>The network reads as unreachable.</summary>
    public bool Offline { get; private set; }
    /// <summary>The level (1 = the first of the first chapter) the game starts at, for a developer.</summary>
    public int? StartLevel { get; private set; }
    public bool ShowHelp { get; private set; }

    /// <summary>
    /// Plain text that TryParse does not read, so a new or changed option has to be edited here by
    /// hand too, as does a number it repeats, such as the default of Frames. The parser also takes
    /// -h, --dev-hold-text and --dev-balance-seed, which have no line here.
    /// </summary>
    public const string Usage =
        "Usage: Brakmoor.Desktop [options]\n" +
        "  --data-dir DIR      keep the save, log and analytics in DIR\n" +
        "  --screenshot FILE   render frames, save the window as PNG to FILE and exit\n" +
        "  --frames N          frames to render before the screenshot (default 60)\n" +
        "  --dev               developer mode: developer keys and extra logs\n" +
        "  --dev-fight         developer mode, starting a fight at once\n" +
        "  --dev-loot          developer mode, fights one after another, each won item sold or equipped in turn by itself\n" +
        "  --dev-boss          developer mode, starting a boss fight with body-part cards at once; the cards play themselves\n" +
        "  --dev-level         developer mode, starting the level at the saved index at once\n" +
        "  --dev-days N        developer mode, starting the level at the saved index with its first N days passed\n" +
        "  --dev-encounter T   developer mode, starting the level with encounter T on its first day\n" +
        "                      (AbilityOrHeal, Crossroad, HelpOrKill, GetRobbed, Trader, RunOrFight, Interior)\n" +
        "  --dev-swipe         developer mode, with the developer's decision card open\n" +
        "  --dev-rate          developer mode, with the rate prompt's card open\n" +
        "  --dev-link          developer mode, with the link panel showing the feedback link\n" +
        "  --dev-hints         developer mode, the main tour and the rate prompt counted as done (with --level N, the hints of the features open there)\n" +
        "  --dev-village V     developer mode, with the village page open, two buildings standing and gold for the\n" +
        "                      next: V is page, panel (the Farm's panel), event (an event after a level end) or\n" +
        "                      results (an event swiped at once to its result cards)\n" +
        "  --dev-stats-page    developer mode, with the stats page open and gold for one upgrade\n" +
        "  --dev-gear          developer mode, with the gear page open\n" +
        "  --dev-challenges    developer mode, with the challenges page open (at level 11 unless --level says)\n" +
        "  --dev-challenge-find  as --dev-challenges, with a search pressed at once\n" +
        "  --dev-challenge-fight as --dev-challenges, searching and then fighting the opponent, the cards choosing themselves\n" +
        "  --dev-challenge-won   as --dev-challenges, with the victory card after a search (--dev-challenge-lost: the defeat)\n" +
        "  --dev-graph         developer mode, levels shown as the map of node buttons instead of the days strip\n" +
        "  --dev-abilities     developer mode, a fight at once with four abilities equipped\n" +
        "  --dev-offer         developer mode, with the ability offer open\n" +
        "  --dev-chests        developer mode, showing the chest slots, each empty one given a chest, the first ready\n" +
        "  --dev-chest-open    developer mode, as --dev-chests, then opening the ready chest into its reveal\n" +
        "  --dev-ad            developer mode, playing a rewarded ad as soon as one is loaded\n" +
        "  --dev-death         developer mode, with the death panel open\n" +
        "  --dev-complete      developer mode, with the level-complete panel open\n" +
        "  --dev-ads-fail-loads N     developer mode, the next N ad loads fail (retries after 2, 4, 8 ... s)\n" +
        "  --dev-ads-fail-displays N  developer mode, the next N ad displays fail\n" +
        "  --dev-leaderboard   developer mode, with the challenges page's leaderboard open\n" +
        "  --dev-name TEXT     developer mode, with the gear page's name panel open and TEXT typed in\n" +
        "  --dev-sign-in ANSWER       developer mode, game-services sign-in answers cancel, fail or never\n" +
        "  --dev-scores ANSWER        developer mode, leaderboard loads answer invalid, empty or late (up to 3 s)\n" +
        "  --dev-score-post-fail      developer mode, posting the score to the leaderboard fails\n" +
        "  --dev-profiles-empty       developer mode, the leaderboard's player names never resolve\n" +
        "  --dev-social-fail          developer mode, the social SDK fails to initialise\n" +
        "  --dev-offline              developer mode, the network reads as unreachable\n" +
        "  --dev-autoplay SEED developer mode, the game played by itself through the pointer, sides drawn from SEED\n" +
        "  --dev-balance N     without a window, the autoplayer plays every level with seeds 1 to N (at least 1),\n" +
        "                      buying the upgrades its gold pays for, and prints per level the win rate, days, gold and upgrades\n" +
        "  --dev-stats         write frame times, allocations and draw counts of the warm frames to the log at exit\n" +
        "  --dev-draw-scales   write to the log at exit each sprite drawn larger than its recipe's drawScale\n" +
        "  --level N           developer mode, starting at level N of all chapters (1 = the first); saved\n" +
        "  --help              show this help";

    /// <summary>
    /// Returns true with a null error when every argument was understood, and false with a message
    /// for the first that was not. The options object is made in both cases, but after false it
    /// holds whatever was set before the stop: "--dev --bogus" returns false with Dev already true.
    /// Callers should therefore go by the return value. An empty array is valid and gives the
    /// defaults.
    /// </summary>
    public static bool TryParse(string[] args, out DesktopOptions options, out string? error)
    {
        options = new DesktopOptions();
        error = null;
        // The index is moved in two places: here by one for the option itself, and in TakeValue by
        // one more for its value. For "--level 5 --dev" it goes from 0 to 1 inside TakeValue, then
        // to 2 here, so "5" is not taken for an option.
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            // The match is exact and case-sensitive, so "--Dev" and "--level=5" both fall to the
            // default case. The sections of a switch share one scope, which is why each value
            // below needs a variable name of its own.
            switch (a)
            {
                // Parsing goes on after this, so a wrong option later in the line still makes the
                // whole parse fail, with ShowHelp already set.
                case "--help" or "-h":
                    options.ShowHelp = true;
                    break;
                case "--dev":
                    options.Dev = true;
                    break;
                case "--dev-fight":
                    // The chained assignment runs from the right and gives both properties the
                    // same true; the cases below use it wherever one switch stands for several
                    // settings.
                    options.Dev = options.DevFight = true;
                    break;
                case "--dev-loot":
                    options.Dev = options.DevFight = options.DevLoot = true;
                    break;
                case "--dev-boss":
                    options.Dev = options.DevBoss = true;
                    break;
                case "--dev-level":
                    options.Dev = options.DevLevel = true;
                    break;
                case "--dev-days":
                    if (!TakeValue(args, ref i, a, out var passed, out error)) return false;
                    // NumberStyles.None lets through digits alone, so "-3", "+3", " 3" and "1,000"
                    // are refused, and so is a number too large for an int, such as 2147483648.
                    // Zero passes, and means that no day is skipped. The invariant culture keeps
                    // the result the same on a machine with other regional settings.
                    if (!int.TryParse(passed, NumberStyles.None, CultureInfo.InvariantCulture, out int days))
                    {
                        error = $"--dev-days needs a whole number of days, not '{passed}'.";
                        return false;
                    }
                    options.Dev = options.DevLevel = true;
                    options.DevPassedDays = days;
                    break;
                case "--dev-encounter":
                    if (!TakeValue(args, ref i, a, out var kind, out error)) return false;
                    // The full name is needed: plain DevEncounter means this class's own property
                    // here, not the class that does the parsing. The same holds for DevVillage and
                    // DevChallenges below.
                    if (!Brakmoor.Boot.DevEncounter.TryParse(kind, out var type))
                    {
                        error = $"--dev-encounter needs an encounter type, not '{kind}'.";
                        return false;
                    }
                    // Set after both checks have passed, so a refused encounter changes none of
                    // these properties.
                    options.Dev = options.DevLevel = true;
                    options.DevEncounter = type;
                    break;
                case "--dev-village":
                    if (!TakeValue(args, ref i, a, out var what, out error)) return false;
                    if (!Brakmoor.Boot.DevVillage.TryParse(what, out var view))
                    {
                        error = $"--dev-village needs page, panel, event or results, not '{what}'.";
                        return false;
                    }
                    options.Dev = true;
                    options.DevVillage = view;
                    break;
                case "--dev-swipe":
                    options.Dev = options.DevSwipe = true;
                    break;
                case "--dev-rate":
                    options.Dev = options.DevRate = true;
                    break;
                case "--dev-link":
                    options.Dev = options.DevLink = true;
                    break;
                case "--dev-hints":
                    options.Dev = options.DevHints = true;
                    break;
                case "--dev-stats-page":
                    options.Dev = options.DevStatsPage = true;
                    break;
                case "--dev-graph":
                    options.Dev = options.DevGraph = true;
                    break;
                case "--dev-gear":
                    options.Dev = options.DevGear = true;
                    break;
                case "--dev-abilities":
                    options.Dev = options.DevAbilities = options.DevFight = true;
                    break;
                case "--dev-offer":
                    options.Dev = options.DevOffer = true;
                    break;
                case "--dev-challenges":
                    options.Dev = true;
                    // The five challenge switches write this one property, so they exclude each
                    // other and the last one given wins: "--dev-challenge-find
                    // --dev-challenge-won" leaves Won.
                    options.DevChallenges = Brakmoor.Boot.DevChallenges.Step.Page;
                    break;
                case "--dev-challenge-find":
                    options.Dev = true;
                    options.DevChallenges = Brakmoor.Boot.DevChallenges.Step.Find;
                    break;
                case "--dev-challenge-fight":
                    options.Dev = true;
                    options.DevChallenges = Brakmoor.Boot.DevChallenges.Step.Fight;
                    break;
                case "--dev-challenge-won":
                    options.Dev = true;
                    options.DevChallenges = Brakmoor.Boot.DevChallenges.Step.Won;
                    break;
                case "--dev-challenge-lost":
                    options.Dev = true;
                    options.DevChallenges = Brakmoor.Boot.DevChallenges.Step.Lost;
                    break;
                case "--dev-chests":
                    options.Dev = options.DevChests = true;
                    break;
                case "--dev-chest-open":
                    options.Dev = options.DevChests = options.DevChestOpen = true;
                    break;
                case "--dev-death":
                    options.Dev = options.DevDeath = true;
                    break;
                case "--dev-complete":
                    options.Dev = options.DevComplete = true;
                    break;
                case "--dev-ad":
                    options.Dev = options.DevAd = true;
                    break;
                case "--dev-ads-fail-loads":
                    // TakeCount has already written the error when it returns false. A count of 0
                    // is accepted and leaves the property at its default.
                    if (!TakeCount(args, ref i, a, out int loads, out error)) return false;
                    options.Dev = true;
                    options.AdsFailLoads = loads;
                    break;
                case "--dev-ads-fail-displays":
                    if (!TakeCount(args, ref i, a, out int displays, out error)) return false;
                    options.Dev = true;
                    options.AdsFailDisplays = displays;
                    break;
                case "--dev-sign-in":
                    if (!TakeValue(args, ref i, a, out var signIn, out error)) return false;
                    options.Dev = true;
                    // TakeValue has just set the error to null, so the default branch must write
                    // its own before returning. A break in here leaves the inner switch only; the
                    // one after it ends the option's case.
                    switch (signIn)
                    {
                        case "cancel": options.SignIn = Brakmoor.Platform.Services.StandInSignIn.Canceled; break;
                        case "fail": options.SignIn = Brakmoor.Platform.Services.StandInSignIn.InternalError; break;
                        case "never": options.SignIn = Brakmoor.Platform.Services.StandInSignIn.Never; break;
                        default: error = $"--dev-sign-in needs cancel, fail or never, not '{signIn}'."; return false;
                    }
                    break;
                case "--dev-scores":
                    if (!TakeValue(args, ref i, a, out var scores, out error)) return false;
                    options.Dev = true;
                    switch (scores)
                    {
                        case "invalid": options.ScoreLoad = Brakmoor.Platform.Services.StandInScoreLoad.Invalid; break;
                        case "empty": options.ScoreLoad = Brakmoor.Platform.Services.StandInScoreLoad.Empty; break;
                        // Changes when the answer comes and leaves ScoreLoad untouched, so the
                        // scores stay as an earlier or later --dev-scores sets them.
                        case "late": options.ScoresLate = true; break;
                        default: error = $"--dev-scores needs invalid, empty or late, not '{scores}'."; return false;
                    }
                    break;
                case "--dev-leaderboard":
                    options.Dev = options.DevLeaderboard = true;
                    break;
                case "--dev-name":
                    // An empty text is accepted, and differs from null, which means the option was
                    // not given. A text that begins with two dashes is refused by TakeValue.
                    if (!TakeValue(args, ref i, a, out var typed, out error)) return false;
                    options.Dev = true;
                    options.DevName = typed;
                    break;
                case "--dev-score-post-fail":
                    options.Dev = options.ScorePostsFail = true;
                    break;
                case "--dev-profiles-empty":
                    options.Dev = options.ProfilesEmpty = true;
                    break;
                case "--dev-social-fail":
                    options.Dev = options.SocialFails = true;
                    break;
                case "--dev-offline":
                    options.Dev = options.Offline = true;
                    break;
                case "--dev-autoplay":
                    // Any whole number from 0 up will do as a seed. Because 0 is a valid one, the
                    // property is nullable and null stands for no autoplay.
                    if (!TakeCount(args, ref i, a, out int seed, out error)) return false;
                    options.Dev = true;
                    options.AutoplaySeed = seed;
                    // A bot's run is a measurement too.
                    options.DevStats = true;
                    break;
                case "--dev-balance":
                    if (!TakeCount(args, ref i, a, out int seeds, out error)) return false;
                    // TakeCount accepts 0, but the seeds run from 1 to this number, so 0 would
                    // leave nothing to play.
                    if (seeds < 1)
                    {
                        error = "--dev-balance needs at least 1 seed.";
                        return false;
                    }
                    options.Dev = true;
                    options.BalanceSeeds = seeds;
                    break;
                case "--dev-balance-seed":
                    // One particular seed, not a number of seeds: "--dev-balance 3" stands for
                    // seeds 1, 2 and 3, while "--dev-balance-seed 3" stands for seed 3 alone. It
                    // has no lower limit of 1.
                    if (!TakeCount(args, ref i, a, out int one, out error)) return false;
                    options.Dev = true;
                    options.BalanceSeed = one;
                    break;
                case "--dev-stats":
                    options.DevStats = true;
                    break;
                case "--dev-draw-scales":
                    options.DevDrawScales = true;
                    break;
                case "--dev-hold-text":
                    if (!TakeValue(args, ref i, a, out var gate, out error)) return false;
                    // Made absolute at once, against the working folder of this moment.
                    // DesktopDataFolder.Prepare changes the working folder, and a relative name
                    // read after that would point to another file.
                    options.DevHoldText = Path.GetFullPath(gate);
                    break;
                case "--data-dir":
                    if (!TakeValue(args, ref i, a, out var dir, out error)) return false;
                    // An empty name would fall back to the player's own data folder.
                    if (string.IsNullOrWhiteSpace(dir))
                    {
                        error = $"--data-dir needs a folder, not '{dir}'.";
                        return false;
                    }
                    options.DataDir = dir;
                    break;
                case "--screenshot":
                    if (!TakeValue(args, ref i, a, out var file, out error)) return false;
                    options.ScreenshotFile = file;
                    break;
                case "--level":
                    if (!TakeValue(args, ref i, a, out var level, out error)) return false;
                    // Levels are counted from 1, so "0" parses as a number but is turned down by
                    // the second test, with the same message as a word or a number that is too
                    // large.
                    if (!int.TryParse(level, NumberStyles.None, CultureInfo.InvariantCulture, out int number) || number < 1)
                    {
                        error = $"--level needs a level number of at least 1, not '{level}'.";
                        return false;
                    }
                    options.Dev = true;
                    options.StartLevel = number;
                    break;
                case "--frames":
                    if (!TakeValue(args, ref i, a, out var n, out error)) return false;
                    if (!int.TryParse(n, NumberStyles.None, CultureInfo.InvariantCulture, out int frames) || frames < 1)
                    {
                        error = $"--frames needs a whole number of at least 1, not '{n}'.";
                        return false;
                    }
                    options.Frames = frames;
                    break;
                default:
                    // Reached by stray words as well as misspelt options, for instance a second
                    // value after an option that takes one: in "--level 5 6" the "6" ends up here.
                    error = $"Unknown option '{a}'.";
                    return false;
            }
        }
        return true;
    }

    /// <summary>
    /// Fetches an option's value and reads it as a whole number from 0 to 2147483647. The caller
    /// checks any tighter limit itself, as --dev-balance does. False comes with an error that names
    /// the option, for a missing value as for one that is no number.
    /// </summary>
    private static bool TakeCount(string[] args, ref int i, string name, out int count, out string? error)
    {
        // An out parameter must have a value before the early return below, where no text was
        // found to read.
        count = 0;
        if (!TakeValue(args, ref i, name, out var text, out error)) return false;
        // A failed parse sets the count back to 0 and falls through to the message. The error is
        // already null on success, set so by TakeValue.
        if (int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out count)) return true;
        error = $"{name} needs a whole number, not '{text}'.";
        return false;
    }

    /// <summary>
    /// Takes the argument after the option as its value and moves the index onto it. On failure the
    /// index stays on the option and the value is an empty string, so callers must stop on false.
    /// The text is handed over unchecked: blank text and words that make no sense for the option
    /// are the caller's to refuse.
    /// </summary>
    private static bool TakeValue(string[] args, ref int i, string name, out string value, out string? error)
    {
        // The length is tested first, so the next argument is not read when the option is the last
        // one. Two leading dashes mark another option: "--screenshot --dev" reports a missing
        // value instead of saving to a file called "--dev". A single dash passes, so "-5" reaches
        // the number check and gets its more exact message.
        if (i + 1 >= args.Length || args[i + 1].StartsWith("--", StringComparison.Ordinal))
        {
            value = string.Empty;
            error = $"{name} needs a value.";
            return false;
        }
        // The increment comes before the read, so the index ends on the value and the loop in
        // TryParse steps to the argument after it.
        value = args[++i];
        error = null;
        return true;
    }
}
