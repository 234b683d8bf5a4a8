/*
 * Builds the game's sounds as named sets of clips and hands them out by name. The constructor
 * writes each sound as a recipe of SynthVoice values, often through small helpers such as Chime or
 * Thud, and SoundSynth mixes each recipe into a clip: Render for one-shot sounds, RenderLoop for
 * ambience, footsteps and music. The sets are filled there and only read afterwards. Shared holds
 * one library made on first use; BeginSynthesis can start that work early, and a caller that asks
 * before it is done waits for it.
 */
using static Brakmoor.Platform.Audio.SoundSynth;

namespace Brakmoor.Platform.Audio;

/// <summary>
/// Every sound of the game, synthesised once at start into named clip sets: interface sounds,
/// combat sounds, the three chapter ambiences, footsteps, the level music and the lobby music.
/// </summary>
public sealed class SoundLibrary
{
    /// <summary>
    /// Keys for Get and TryGet, matched exactly and with case. Each needs an Add in the
    /// constructor, or Get warns and returns the empty set.
    /// </summary>
    public const string MenuSelect = "menu_select", Page = "page", PlayerAttack = "player_attack",
        OpenChest = "open_chest", AbilityOpenPanel = "ability_open_panel", AbilitySelect = "ability_select",
        AbilityUp = "ability_up", LevelStart = "level_start", LevelUp = "level_up",
        Congratulations = "congratulations", Click = "click", ItemCard = "item_card", Swipe = "swipe",
        Coins = "coins", ItemShow = "item_show", EventShow = "event_show", BossUI = "boss_ui",
        Building = "building", DestroyBuilding = "destroy_building", Death = "death",
        Hit = "hit", Smile = "smile", Trade = "trade", StrangerHit = "stranger_hit", StrangerDeath = "stranger_death",
        Ambient = "ambient", Footsteps = "footsteps", Music = "music", LobbyMusic = "lobby_music";

    /// <summary>
    /// The one set returned for unknown names, so callers get an object rather than null.
    /// </summary>
    private static readonly AudioClipSet Empty = new("none");
    /// <summary>
    /// Lazy's default mode lets one thread run the constructor while others wait for its result; an
    /// exception thrown there is kept and thrown again at later accesses.
    /// </summary>
    private static readonly Lazy<SoundLibrary> shared = new(static () => new SoundLibrary());
    private readonly Dictionary<string, AudioClipSet> sets = new(StringComparer.Ordinal);

    public SoundLibrary()
    {
        // Each clip takes the next seed in source order, as arguments are evaluated left to right.
        // Adding or moving a clip in the middle therefore shifts the seeds after it and changes
        // the hiss of later clips that use noise; clips without noise sound the same.
        int seed = 1;
        // Stores by key, so a second Add under the same name replaces the first set instead of
        // joining it.
        void Add(string name, params AudioClip[] clips) => sets[name] = new AudioClipSet(name, clips);
        // The tail is silence kept after the last voice ends, in seconds. Looped clips bypass this
        // helper but draw from the same seed counter.
        AudioClip One(string name, float tail, params SynthVoice[] v) => Render(name, tail, seed++, v);

        Add(Click,
            One("click_a", 0.01f, new SynthVoice(Waveform.Square, 1800f, 900f, 0.035f, 0.35f, 0.001f, 0.01f, 0.3f, 0.015f)),
            One("click_b", 0.01f, new SynthVoice(Waveform.Square, 1500f, 800f, 0.035f, 0.35f, 0.001f, 0.01f, 0.3f, 0.015f)),
            One("click_c", 0.01f, new SynthVoice(Waveform.Triangle, 2200f, 1100f, 0.03f, 0.5f, 0.001f, 0.01f, 0.3f, 0.015f)));
        Add(MenuSelect,
            One("menu_a", 0.02f, Blip(660f, 0f), Blip(990f, 0.06f)),
            One("menu_b", 0.02f, Blip(587f, 0f), Blip(880f, 0.06f)));
        Add(Page,
            One("page_a", 0.02f, new SynthVoice(Waveform.Noise, 6000f, 2500f, 0.18f, 0.25f, 0.02f, 0.05f, 0.5f, 0.08f)),
            One("page_b", 0.02f, new SynthVoice(Waveform.Noise, 7000f, 3000f, 0.15f, 0.25f, 0.02f, 0.05f, 0.5f, 0.06f)));
        Add(Swipe,
            One("swipe_a", 0.02f, new SynthVoice(Waveform.Noise, 2500f, 9000f, 0.22f, 0.3f, 0.06f, 0.05f, 0.6f, 0.1f)),
            One("swipe_b", 0.02f, new SynthVoice(Waveform.Noise, 3000f, 8000f, 0.2f, 0.3f, 0.05f, 0.05f, 0.6f, 0.1f)));
        // A low, heavy whoosh that lands: apart from the swipe's light, high swish.
        Add(PlayerAttack,
            One("whoosh_a", 0.02f, new SynthVoice(Waveform.Noise, 500f, 1800f, 0.2f, 0.5f, 0.06f, 0.05f, 0.6f, 0.06f), Thud(110f, 45f, 0.17f)),
            One("whoosh_b", 0.02f, new SynthVoice(Waveform.Noise, 400f, 1500f, 0.22f, 0.5f, 0.07f, 0.05f, 0.6f, 0.06f), Thud(95f, 40f, 0.19f)),
            One("whoosh_c", 0.02f, new SynthVoice(Waveform.Noise, 600f, 2000f, 0.18f, 0.5f, 0.05f, 0.05f, 0.6f, 0.06f), Thud(125f, 50f, 0.15f)));
        Add(Hit,
            One("hit_a", 0.05f, Thud(140f, 50f), new SynthVoice(Waveform.Noise, 4000f, 800f, 0.08f, 0.5f, 0.001f, 0.03f, 0.3f, 0.04f)),
            One("hit_b", 0.05f, Thud(120f, 45f), new SynthVoice(Waveform.Noise, 3000f, 600f, 0.1f, 0.5f, 0.001f, 0.03f, 0.3f, 0.05f)),
            One("hit_c", 0.05f, Thud(160f, 60f), new SynthVoice(Waveform.Noise, 5000f, 900f, 0.07f, 0.5f, 0.001f, 0.03f, 0.3f, 0.04f)));
        Add(Coins,
            One("coins_a", 0.1f, Chime(1568f, 0f), Chime(2093f, 0.07f), Chime(2637f, 0.14f)),
            One("coins_b", 0.1f, Chime(1760f, 0f), Chime(2349f, 0.06f)),
            One("coins_c", 0.1f, Chime(2093f, 0f), Chime(1568f, 0.05f), Chime(2637f, 0.11f)));
        // Three stages set by offsets: a wavering creak until 0.35 s, a thud at 0.33 s just under
        // its end, then chimes from 0.4 s. The last chime ends at 0.81 s, and the tail makes the
        // clip 1.01 s long.
        Add(OpenChest,
            One("chest_open", 0.2f,
                new SynthVoice(Waveform.Saw, 110f, 180f, 0.35f, 0.25f, 0.02f, 0.1f, 0.6f, 0.1f, 0f, 7f, 0.05f),
                Thud(90f, 40f, 0.33f),
                Chime(1319f, 0.4f), Chime(1760f, 0.48f), Chime(2637f, 0.56f)));
        Add(AbilityOpenPanel, One("ability_panel", 0.2f, Pad(440f, 0f, 0.5f), Pad(554f, 0.08f, 0.45f), Pad(659f, 0.16f, 0.4f)));
        Add(AbilitySelect, One("ability_select", 0.1f, Blip(784f, 0f), Blip(1175f, 0.07f), Blip(1568f, 0.14f)));
        Add(AbilityUp, One("ability_up", 0.1f, new SynthVoice(Waveform.Square, 400f, 1600f, 0.35f, 0.25f, 0.01f, 0.1f, 0.6f, 0.1f)));
        Add(LevelStart, One("level_start", 0.2f, Fanfare(0f, 0, 4, 7, 12)));
        // A quick sparkle climbing an octave and a half, unlike the brass of the level start.
        Add(LevelUp, One("level_up", 0.2f, Chime(1047f, 0f), Chime(1319f, 0.05f), Chime(1568f, 0.1f), Chime(2093f, 0.15f), Chime(2637f, 0.2f),
            new SynthVoice(Waveform.Triangle, 523f, 1047f, 0.6f, 0.25f, 0.02f, 0.1f, 0.6f, 0.3f, 0f, 6f, 0.01f)));
        // The first is a brass call, the second a slow warm chord with bells over it.
        Add(Congratulations,
            One("congrats_a", 0.3f, Fanfare(0f, 0, 4, 7, 12, 16)),
            One("congrats_b", 0.3f,
                Pad(262f, 0f, 1.2f), Pad(330f, 0.12f, 1.08f), Pad(392f, 0.24f, 0.96f),
                Chime(2093f, 0.5f), Chime(1568f, 0.7f), Chime(2637f, 0.9f)));
        Add(ItemCard, One("item_card", 0.05f, new SynthVoice(Waveform.Noise, 5000f, 7000f, 0.08f, 0.2f, 0.005f, 0.03f, 0.4f, 0.03f), Blip(1320f, 0.02f)));
        Add(ItemShow, One("item_show", 0.2f, Chime(1047f, 0f), Chime(1568f, 0.09f), Chime(2093f, 0.18f)));
        // The second pad starts 0.05 s late and is 0.05 s shorter, so both end together at 0.45 s.
        Add(EventShow, One("event_show", 0.2f, Pad(330f, 0f, 0.45f), Pad(494f, 0.05f, 0.4f)));
        Add(BossUI, One("boss_ui", 0.3f, new SynthVoice(Waveform.Saw, 55f, 50f, 0.9f, 0.45f, 0.05f, 0.2f, 0.7f, 0.4f, 0f, 5f, 0.03f), Thud(80f, 35f)));
        // Three knocks, each pitched above the last. A thud lasts 0.16 s and the next starts 0.18
        // s after it, which leaves a short gap between them.
        Add(Building, One("building", 0.1f, Thud(200f, 120f), Thud(220f, 130f, 0.18f), Thud(240f, 140f, 0.36f)));
        Add(DestroyBuilding, One("destroy_building", 0.2f,
            new SynthVoice(Waveform.Noise, 1500f, 200f, 0.7f, 0.55f, 0.005f, 0.2f, 0.5f, 0.3f), Thud(70f, 30f)));
        // Falls two octaves, 392 to 98 Hz, with a slow waver; the stranger's death below makes a
        // similar fall, shorter and steady.
        Add(Death, One("death", 0.3f, new SynthVoice(Waveform.Triangle, 392f, 98f, 0.9f, 0.5f, 0.02f, 0.2f, 0.6f, 0.3f, 0f, 6f, 0.02f)));
        Add(Smile, One("smile", 0.05f, new SynthVoice(Waveform.Triangle, 500f, 800f, 0.15f, 0.35f, 0.01f, 0.05f, 0.6f, 0.05f, 0f, 12f, 0.05f)));
        Add(Trade, One("trade", 0.1f, Chime(1175f, 0f), Chime(1480f, 0.08f)));
        Add(StrangerHit, One("stranger_hit", 0.05f, Thud(180f, 70f), new SynthVoice(Waveform.Triangle, 600f, 300f, 0.12f, 0.3f)));
        Add(StrangerDeath, One("stranger_death", 0.3f, new SynthVoice(Waveform.Triangle, 330f, 82f, 0.7f, 0.4f, 0.02f, 0.2f, 0.6f, 0.25f)));

        // Each loop is 8 s, the length built into Wind. Bird and drip offsets must leave room
        // before that end, since RenderLoop cuts off whatever runs past it.
        Add(Ambient,
            RenderLoop("ambient_meadow", 8f, seed++, Wind(900f, 0.12f), Bird(3200f, 1.1f), Bird(2800f, 4.3f), Bird(3500f, 6.2f)),
            RenderLoop("ambient_marsh", 8f, seed++, Wind(500f, 0.14f), Drip(1.3f), Drip(3.9f), Drip(5.6f), Drip(7.1f)),
            RenderLoop("ambient_ridge", 8f, seed++, Wind(1400f, 0.16f), Wind(300f, 0.1f)));
        // Steps at 0.05 s and 0.55 s in a 1 s loop stay half a second apart across the seam too,
        // so the pace is even. The second is slightly duller and quieter, to tell the feet apart.
        Add(Footsteps, RenderLoop("footsteps", 1f, seed++,
            new SynthVoice(Waveform.Noise, 700f, 300f, 0.09f, 0.4f, 0.002f, 0.03f, 0.3f, 0.04f, 0.05f),
            new SynthVoice(Waveform.Noise, 650f, 280f, 0.09f, 0.38f, 0.002f, 0.03f, 0.3f, 0.04f, 0.55f)));
        // 9.6 s at 0.3 s a note is 32 notes, so the 16-note melody plays twice over four bass bars
        // of 2.4 s. The loop length must match the 9.6 written in Song.
        Add(Music, RenderLoop("music_road", 9.6f, seed++, Song(0.3f, [0, 3, 7, 10, 7, 3, 5, 7, 0, 3, 7, 12, 10, 7, 5, 3], [-24, -24, -19, -21])));
        // At 0.6 s a note only 16 fit, so this 8-note melody also plays twice, with four notes to
        // a bar.
        Add(LobbyMusic, RenderLoop("music_lobby", 9.6f, seed++, Song(0.6f, [4, 7, 11, 7, 9, 7, 4, 2], [-20, -15, -17, -22])));
    }

    /// <summary>The game's one library, synthesised on first use (about a tenth of a second), or by <see cref="BeginSynthesis"/>.</summary>
    public static SoundLibrary Shared => shared.Value;

    /// <summary>Synthesises the shared library on another core, so the scene that asks for it later finds it made.</summary>
    public static void BeginSynthesis()
    {
        if (!shared.IsValueCreated) Task.Run(static () => shared.Value);
    }

    /// <summary>Names of every set.</summary>
    public IEnumerable<string> Names => sets.Keys;

    /// <summary>The set of that name; an empty set (and a warning) for an unknown one.</summary>
    public AudioClipSet Get(string name)
    {
        if (sets.TryGetValue(name, out var set)) return set;
        Log.Warning($"[Audio] No sound set '{name}'");
        return Empty;
    }

    /// <summary>
    /// Looks up without logging, for names that may be missing; the out set is then the empty one,
    /// not null.
    /// </summary>
    public bool TryGet(string name, out AudioClipSet set)
    {
        if (sets.TryGetValue(name, out var s)) { set = s; return true; }
        set = Empty;
        return false;
    }

    /// <summary>
    /// Steady pitch for 0.07 s. Callers space blips 0.06 or 0.07 s apart, so they run on without a
    /// gap.
    /// </summary>
    private static SynthVoice Blip(float hz, float at) => new(Waveform.Square, hz, hz, 0.07f, 0.22f, 0.002f, 0.02f, 0.5f, 0.03f, at);
    /// <summary>
    /// Release takes 0.18 of the 0.25 s, so the note is mostly a fading ring and closely spaced
    /// chimes overlap.
    /// </summary>
    private static SynthVoice Chime(float hz, float at) => new(Waveform.Sine, hz, hz, 0.25f, 0.35f, 0.002f, 0.05f, 0.35f, 0.18f, at);
    /// <summary>
    /// The quick drop in pitch makes the blow; at volume 0.8 it is the loudest helper here.
    /// </summary>
    private static SynthVoice Thud(float fromHz, float toHz, float at = 0f) => new(Waveform.Sine, fromHz, toHz, 0.16f, 0.8f, 0.001f, 0.05f, 0.4f, 0.08f, at);
    /// <summary>
    /// Attack, decay and release take 0.34 s together; a shorter pad would start fading before it
    /// reached its sustain level.
    /// </summary>
    private static SynthVoice Pad(float hz, float at, float seconds) => new(Waveform.Triangle, hz, hz, seconds, 0.3f, 0.04f, 0.1f, 0.7f, 0.2f, at, 5f, 0.01f);
    /// <summary>
    /// Swells for the first second and fades over the last, so the 8 s loop meets itself near
    /// silence. The slow vibrato moves the noise rate by up to 40 percent, heard as gusts.
    /// </summary>
    private static SynthVoice Wind(float hz, float volume) => new(Waveform.Noise, hz, hz * 1.3f, 8f, volume, 1f, 1f, 0.8f, 1f, 0f, 0.15f, 0.4f);
    private static SynthVoice Bird(float hz, float at) => new(Waveform.Sine, hz, hz * 1.4f, 0.12f, 0.12f, 0.01f, 0.03f, 0.7f, 0.04f, at, 25f, 0.06f);
    private static SynthVoice Drip(float at) => new(Waveform.Sine, 1800f, 700f, 0.06f, 0.18f, 0.001f, 0.02f, 0.3f, 0.03f, at);

    /// <summary>
    /// Turns semitones above A4 into a run of notes, the last one held: 0, 4, 7, 12 gives 440, 554,
    /// 659 and 880 Hz.
    /// </summary>
    private static SynthVoice[] Fanfare(float at, params int[] semitones)
    {
        var v = new SynthVoice[semitones.Length];
        for (int i = 0; i < v.Length; i++)
        {
            float hz = Note(semitones[i]);
            // Notes start 0.11 s apart but last 0.14 s, so each overlaps the next by 0.03 s. Four
            // notes end at 0.33 + 0.5 = 0.83 s.
            v[i] = new SynthVoice(Waveform.Square, hz, hz, i == v.Length - 1 ? 0.5f : 0.14f, 0.2f, 0.005f, 0.05f, 0.6f, 0.1f, at + i * 0.11f);
        }
        return v;
    }

    /// <summary>A melody of eighth notes over a bass line of whole bars, one bar per bass note.</summary>
    private static SynthVoice[] Song(float beat, int[] melody, int[] bass)
    {
        var v = new List<SynthVoice>();
        // Bars share the loop equally: four bass notes give 2.4 s each.
        float barSeconds = 9.6f / bass.Length;
        for (int b = 0; b < bass.Length; b++)
        {
            float hz = Note(bass[b]);
            v.Add(new SynthVoice(Waveform.Triangle, hz, hz, barSeconds, 0.3f, 0.02f, 0.3f, 0.6f, 0.2f, b * barSeconds));
        }
        float step = beat;
        // The fraction is dropped, so a beat should divide 9.6 evenly; 0.35 would give 27 notes
        // and leave the last 0.15 s without melody.
        int count = (int)(9.6f / step);
        for (int i = 0; i < count; i++)
        {
            // Wraps round to repeat the melody until the loop is full; an empty melody would
            // divide by zero here.
            float hz = Note(melody[i % melody.Length]);
            // Sounding for nine tenths of the step leaves a small gap, so repeated pitches are
            // heard as separate notes.
            v.Add(new SynthVoice(Waveform.Square, hz, hz, step * 0.9f, 0.12f, 0.005f, 0.05f, 0.5f, 0.05f, i * step, 5f, 0.005f));
        }
        return v.ToArray();
    }
}
