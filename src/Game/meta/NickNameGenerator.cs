using System.Collections.ObjectModel;
using Brakmoor.Platform;

namespace Brakmoor.Meta;

/// <summary>
/// The made-up online handles of the game: challenge opponents, the names flickering during a search, the
/// leaderboard's bots and the player's first display name. Words of four lists are glued by one of six
/// patterns, and a handle is never longer than <see cref="MAX_NICKNAME_LENGTH"/> characters.
/// </summary>
public static class NickNameGenerator
{
    public const int MAX_NICKNAME_LENGTH = 15;

    /// <summary>How many patterns are drawn before the plain main-name fallback.</summary>
    public const int MaxTries = 20;

    public static readonly ReadOnlyCollection<string> prefixes = Array.AsReadOnly(new[]
    {
        "Druneth", "Mugrek", "Krisk", "Traesk", "Snakug", "Wromm", "Graev", "Wrez",
        "Faegg", "Krulvo", "Trazok", "Grild", "Wrond", "Drond", "Dakin", "Thuff",
        "Glooxok", "Filrun", "Thooll", "Thallok", "Naesk", "Naerk", "Braex", "Quorvak",
        "Wrysh", "Dryld", "Haesh", "Zamm", "Skosh", "Blaegg", "Grael", "Rellorn",
        "Hollek", "Chovak", "Ruggin", "Kragg", "Rerk", "Rythin", "Grizvak", "Glith",
        "Slyshan", "Vathek", "Traen", "Chizek", "Gubrek", "Mooneth", "Kroorn", "Kireth",
        "Skonald", "Hild", "Haffen", "Snov", "Nokan", "Skex", "Snind", "Thyx",
        "Skaend", "Yubrak", "Krux", "Snoffle", "Noorn", "Grash", "Brulash", "Quarn",
        "Brukin", "Thikix", "Wroov", "Maxorn", "Braekix", "Geggum", "Drirnor", "Fandrek",
        "Glimmor", "Milvek", "Raeb", "Ryl", "Vogrin", "Chothax", "Slynd", "Gorvug",
        "Rummel", "Snaeb", "Chathug", "Snald", "Trexel", "Trusk", "Foond", "Duskok",
        "Shykald", "Mozeth", "Varix", "Rooff", "Krothug", "Zyzvar", "Vorum", "Gloosh",
        "Blexald", "Chaex", "Glund", "Fyff", "Chonald", "Kythar", "Trall", "Dammorn",
        "Trik_", "Skagg_", "Bloz_", "Kryrn_", "Drysk_", "Vysk_", "Chov_", "Shorv_",
        "Mesk_", "Kt.", "Vr.", "Bm.", "ZORVA", "VRAX", "MURG", "77",
    });

    public static readonly ReadOnlyCollection<string> mainNames = Array.AsReadOnly(new[]
    {
        "Zyffum", "Wrind", "Snooshanzel", "Nishek", "Traeb", "Skooxorgard", "Drerkir", "Kaesk",
        "Daemm", "Chyffinric", "Thyrnax", "Grethiramor", "Bryggekamor", "Skyldan", "Krosh", "Fivug",
        "Ganald", "Gleskek", "Hythorn", "Glushashzel", "Drazularic", "Yorrik", "Skyggug", "Mothul",
        "Nuffald", "Yagix", "Yyldixozel", "Zuld", "Snux", "Broondul", "Slyffek", "Chiggalddun",
        "Shogirmor", "Gaeffir", "Vaebekadun", "Snurkirzel", "Nuvan", "Hiv", "Faeban", "Drovak",
        "Hoobash", "Nyleth", "Krornin", "Kyggulovik", "Glush", "Nexor", "Yaesk", "Blaeld",
        "Nofforn", "Dyzornovik", "Kruthularic", "Blythald", "Fyrethmor", "Norin", "Krakald", "Broondin",
        "Grooketh", "Thonul", "Yolirric", "Krummashzel", "Draemmek", "Slemmirbur", "Daethor", "Haez",
        "Glonek", "Wravin", "Brommekvik", "Gryrkixomor", "Nalveth", "Snalax", "Milum", "Zeshug",
        "Fanin", "Hebax", "Gyndorn", "Rebvorn", "Fyxan", "Chavorobur", "Tryvanogard", "Dalanomor",
        "Chaelix", "Mygax", "Chobrak", "Shithash", "Thulmar", "Nygash", "Broxix", "Kryliravik",
        "Skommir", "Nibin", "Graexin", "Guldaxobur", "Daellanzel", "Drubash", "Wrishormor", "Blez",
        "Krooll", "Voork", "Gooskanavik", "Thegix", "Slellan", "Vornug", "Brenaldodun", "Quaenalddun",
        "Vurnekabur", "Chend", "Thaffok", "Wroork", "Nishaxobur", "Vyff", "Ruxok", "Slaebumabur",
        "Thellik", "Nooffeth", "Vyndanozel", "Droshorodun", "Valok", "Vellir", "Krigmor", "Quaemm",
    });

    public static readonly ReadOnlyCollection<string> suffixes = Array.AsReadOnly(new[]
    {
        "7", "9", "13", "42", "66", "69", "88", "99",
        "101", "123", "321", "404", "666", "777", "888", "999",
        "1337", "2000", "2077", "9000", "_1", "_7", "_9", "_13",
        "_21", "_33", "_42", "_77", "_99", "_101", "_404", "_777",
        "_999", "1_2", "7_7", "#1", "!!7", "~3", "**9", "!",
        "?", "#", "~", "*", "$",
    });

    public static readonly ReadOnlyCollection<string> uniqueNames = Array.AsReadOnly(new[]
    {
        "Groxulgard", "Yoldir", "Roofforn", "Brakmoorvikgarda", "Wryrkald", "Dranvor", "Bliskekaric", "Yoonin",
        "Quyriravik", "Krygorn", "Higgixadun", "Slovanadun", "Gryrkul", "Thyllixovik", "Bluvek", "Bruvethobur",
        "Yonug", "Kraethaxbur", "Quiskax", "Furnald", "Kroonum", "Krarnoramor", "Zibek", "Gyrkixaric",
        "Faellash", "Wroloravik", "Fabor", "Narkald", "Qualix", "Thoxornovik", "Wriskok", "Yishorbur",
        "Zaggugoric", "Yirethobur", "Vulorndun", "Kroornor", "Shaevok", "Krurnummor", "Snethekazel", "Novorn",
        "Quildixazel", "Zibum", "Wryshokodun", "Kroxul", "Tholug", "Snyndinovik", "Glyrnekric", "Blaneth",
        "Trirnixmor", "Vymmaxabur", "MerkThegg", "SkoffDresh", "KrammYul", "ChagBrun", "MandDron", "DashDyz",
        "QuuldDraeff", "YaekSnir", "KruskGron", "YoothSnosk", "DyffKrox", "TraexBlesk", "YoobFund", "VaeldSlur",
        "HashDyl", "BlommThirk", "SkebTrand", "DizKresk", "YozDaesk", "GluldGesk", "FoozYoosh", "MyzHagg",
        "ChagVov", "GroolChoogg", "RerBlern", "KROMM", "SLIZ", "ZOLOK", "NOLLAN", "ZURKALD",
        "ZILUM", "KROOK", "SHOMMIR", "Brosk13", "Dryld42", "Quond13", "Kyz7", "Glaesk13",
        "Drosk7", "Snaex7", "Blaeld12", "Snoth88", "Shork Foth", "Grix Chub", "Brooth Zoond", "Snirk Vull",
        "Quoox Horv", "Thyld Yyff", "Quynd Snar", "Mesk Brir",
    });

    /// <summary>A new handle of at most 15 characters, drawn from the shared random source.</summary>
    public static string GenerateRandomNickname() => GenerateRandomNickname(GameRandom.Source);

    /// <summary>A new handle drawn from a random of the caller's own (the stand-in leaderboard's players), never the shared one.</summary>
    public static string GenerateRandomNickname(IRandomSource random)
    {
        for (int attempt = 0; attempt < MaxTries; attempt++)
        {
            string name = GenerateByPattern(random, random.NextInt(0, 6));
            if (name.Length <= MAX_NICKNAME_LENGTH) return name;
        }
        return Cut(Pick(random, mainNames));
    }

    /// <summary>Reseeds the shared random source, so the same seed gives the same handle (and the same draws after it).</summary>
    public static string GenerateNicknameWithSeed(int seed)
    {
        GameRandom.InitState(seed);
        return GenerateRandomNickname();
    }

    // Patterns 0 and 1 are both the three-part name, so it comes twice as often as each of the others.
    private static string GenerateByPattern(IRandomSource r, int pattern) => pattern switch
    {
        0 or 1 => ThreeParts(r),
        2 => string.Concat(Pick(r, prefixes), Pick(r, mainNames)),
        3 => string.Concat(Pick(r, mainNames), Pick(r, suffixes)),
        4 => Cut(Pick(r, uniqueNames)),
        _ => Cut(Pick(r, mainNames)),
    };

    private static string ThreeParts(IRandomSource r)
    {
        // Drawn in reading order: prefix, main name, suffix.
        string prefix = Pick(r, prefixes);
        string main = Pick(r, mainNames);
        return string.Concat(prefix, main, Pick(r, suffixes));
    }

    private static string Pick(IRandomSource r, ReadOnlyCollection<string> words) => words[r.NextInt(0, words.Count)];

    private static string Cut(string name) => name.Length > MAX_NICKNAME_LENGTH ? name[..MAX_NICKNAME_LENGTH] : name;
}
