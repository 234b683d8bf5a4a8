using System.Buffers.Binary;
using Brakmoor.Platform;
using Brakmoor.Platform.Audio;
using Brakmoor.Platform.Hosting;
using Brakmoor.Platform.Objects;
using Brakmoor.Platform.Timing;

namespace Brakmoor.Tests.Platform;

public sealed class AudioTests : IDisposable
{
    private static readonly Lazy<SoundLibrary> library = new(() => SoundLibrary.Shared);
    private readonly SilentAudioBackend backend = new();

    public AudioTests() => AudioSystem.Backend = backend;

    public void Dispose()
    {
        AudioSystem.Backend = new SilentAudioBackend();
        AudioSystem.MasterVolume = 1f;
    }

    private static AudioClip Tone(float seconds) => new("tone", new float[(int)(seconds * 1000)], 1000);

    private static AudioSource Source(string name, AudioClip? clip = null, bool loop = false)
    {
        var source = new GameObject(name).AddComponent<AudioSource>();
        source.Clip = clip;
        source.Loop = loop;
        return source;
    }

    private float VolumeOf(AudioClip clip) => backend.Voices.Values.Single(v => ReferenceEquals(v.Clip, clip)).Volume;

    [Fact]
    public void A_muted_scene_keeps_sources_made_later_muted_until_unmuted()
    {
        using var host = new HeadlessHost();
        var music = Source("Music", Tone(5f), loop: true);
        music.Play();
        AudioSystem.Current!.MuteScene(true);
        Assert.Equal(0f, VolumeOf(music.Clip!));

        var later = Source("Steps", Tone(3f), loop: true);
        later.Play();
        Assert.True(later.Mute);
        Assert.Equal(0f, VolumeOf(later.Clip!));
        Assert.True(later.IsPlaying); // muted sources keep their place

        AudioSystem.Current.MuteScene(false);
        Assert.Equal(1f, VolumeOf(music.Clip!));
        Assert.Equal(1f, VolumeOf(later.Clip!));
    }

    [Theory]
    [InlineData(0.5f, 0.25f)]
    [InlineData(5f, 2.5f)]     // five times the source volume
    [InlineData(9f, 2.5f)]     // capped at five
    [InlineData(-1f, 0f)]
    [InlineData(float.NaN, 0.5f)]
    public void A_one_shot_plays_at_the_source_volume_times_its_scale(float scale, float expected)
    {
        using var host = new HeadlessHost();
        var source = Source("Ui");
        source.Volume = 0.5f;
        var clip = Tone(0.2f);
        source.PlayOneShot(clip, scale);
        Assert.Equal(expected, VolumeOf(clip), 4);
    }

    [Fact]
    public void One_shots_overlap_and_end_after_their_length()
    {
        using var host = new HeadlessHost();
        var source = Source("Ui");
        var clip = Tone(0.2f);
        source.PlayOneShot(clip);
        source.PlayOneShot(clip);
        Assert.Equal(2, source.OneShotCount);
        host.AdvanceRealSeconds(0.25f);
        Assert.Equal(0, source.OneShotCount);
        Assert.Empty(backend.Voices);
    }

    [Fact]
    public void A_loop_pauses_and_resumes_where_it_stopped_also_while_the_game_is_paused()
    {
        using var host = new HeadlessHost();
        var lobby = Source("Lobby", Tone(2f), loop: true);
        lobby.Play();
        Time.TimeScale = 0f; // audio runs in real time
        host.AdvanceRealSeconds(0.5f);
        lobby.Pause();
        float at = lobby.Time;
        Assert.InRange(at, 0.45f, 0.55f);
        host.AdvanceRealSeconds(1f);
        Assert.Equal(at, lobby.Time);
        Assert.True(backend.Voices.Values.Single().Paused);

        lobby.UnPause();
        host.AdvanceRealSeconds(2f);
        Assert.True(lobby.IsPlaying);
        Assert.InRange(lobby.Time, at - 0.05f, at + 0.05f); // one full pass later
    }

    [Fact]
    public void A_clip_that_does_not_loop_stops_at_its_end()
    {
        using var host = new HeadlessHost();
        var source = Source("Sfx", Tone(0.3f));
        source.Play();
        host.AdvanceRealSeconds(0.2f);
        Assert.True(source.IsPlaying);
        host.AdvanceRealSeconds(0.2f);
        Assert.False(source.IsPlaying);
        Assert.Empty(backend.Voices);
    }

    [Fact]
    public void Switching_a_source_off_stops_it()
    {
        using var host = new HeadlessHost();
        var source = Source("Sfx", Tone(3f), loop: true);
        source.Play();
        source.PlayOneShot(Tone(1f));
        source.GameObject.SetActive(false);
        Assert.False(source.IsPlaying);
        Assert.Empty(backend.Voices);
    }

    [Fact]
    public void A_source_without_a_clip_says_so_and_plays_nothing()
    {
        using var host = new HeadlessHost();
        using var log = new LogCapture();
        var source = Source("Empty");
        source.Play();
        Assert.False(source.IsPlaying);
        Assert.True(log.Contains("has no clip to play"));
    }

    [Fact]
    public void A_clip_set_draws_its_clip_from_the_presentations_random_source_not_the_games()
    {
        using var host = new HeadlessHost();
        var a = Tone(0.1f);
        var b = Tone(0.1f);
        var c = Tone(0.1f);
        var set = new AudioClipSet("hits", a, b, c);
        var game = new ScriptedRandomSource().Ints(1);
        GameRandom.Source = game;
        GameRandom.Looks = new ScriptedRandomSource().Ints(2, 0);
        Assert.Same(c, set.Pick());
        Assert.Same(a, set.Pick());
        Assert.Equal(1, game.Pending);
        Assert.Null(new AudioClipSet("none").Pick());
    }

    public static TheoryData<string, int, bool> LibrarySets => new()
    {
        { SoundLibrary.Click, 3, false },
        { SoundLibrary.Coins, 3, false },
        { SoundLibrary.OpenChest, 1, false },
        { SoundLibrary.Swipe, 2, false },
        { SoundLibrary.Hit, 3, false },
        { SoundLibrary.Congratulations, 2, false },
        { SoundLibrary.Footsteps, 1, true },
        { SoundLibrary.Ambient, 3, true },
        { SoundLibrary.Music, 1, true },
        { SoundLibrary.LobbyMusic, 1, true },
    };

    [Theory]
    [MemberData(nameof(LibrarySets))]
    public void The_synthesised_sets_hold_audible_clips_within_range(string name, int clips, bool loop)
    {
        var set = library.Value.Get(name);
        Assert.Equal(clips, set.Count);
        foreach (var clip in set.Clips)
        {
            Assert.All(clip.Samples(), s => Assert.InRange(s, -1f, 1f));
            float peak = clip.Samples().Max(MathF.Abs);
            Assert.True(peak > 0.05f, $"{clip.Name} is silent");
            if (loop) Assert.True(clip.Length >= 1f, $"{clip.Name} is too short to loop");
            else Assert.InRange(clip.Length, 0.02f, 2f);
        }
    }

    [Fact]
    public void Every_set_of_the_library_has_a_clip_and_an_unknown_name_is_an_empty_set()
    {
        using var log = new LogCapture();
        foreach (var name in library.Value.Names) Assert.NotEqual(0, library.Value.Get(name).Count);
        Assert.Equal(0, library.Value.Get("kazoo").Count);
        Assert.True(log.Contains("No sound set 'kazoo'"));
    }

    [Fact]
    public void The_synth_gives_the_same_clip_for_the_same_recipe()
    {
        var voice = new SynthVoice(Waveform.Noise, 3000f, 500f, 0.2f);
        Assert.Equal(SoundSynth.Render("a", 0f, 7, voice).Samples(), SoundSynth.Render("b", 0f, 7, voice).Samples());
    }

    [Fact]
    public void A_clip_keeps_its_samples_to_sixteen_bits_and_clips_louder_ones()
    {
        var clip = new AudioClip("c", [0.25f, -0.5f, 1.5f, -3f, 1e-6f], 22050);
        Assert.Equal(new short[] { 8192, -16384, 32767, -32767, 0 }, clip.Pcm.ToArray());
        Assert.Equal(new[] { 0.25f, -0.5f, 1f, -1f, 0f }, clip.Samples().Select(x => MathF.Round(x, 3)));
        Assert.Equal(5 / 22050f, clip.Length);
    }

    [Fact]
    public void A_clip_encodes_as_a_mono_16_bit_wave()
    {
        var clip = new AudioClip("c", [0f, 1f, -1f, 0.5f], 8000);
        var wav = WavEncoder.Encode(clip);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(wav, 0, 4));
        Assert.Equal(8000, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(24)));
        Assert.Equal(8, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(40)));
        Assert.Equal(32767, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(46)));
        Assert.Equal(-32767, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(48)));
    }

    [Fact]
    public void The_first_sounds_of_play_on_the_silent_backend_and_a_fresh_source_allocate_nothing()
    {
        using var host = new HeadlessHost();
        var silent = new SilentAudioBackend(recordsStarts: false);
        AudioSystem.Backend = silent;
        var source = Source("Hits");
        var clips = Enumerable.Range(0, 4).Select(i => Tone(0.2f + i * 0.1f)).ToArray();

        long before = GC.GetAllocatedBytesForCurrentThread();
        foreach (var clip in clips) source.PlayOneShot(clip);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(4, source.OneShotCount);
        Assert.Equal(4, silent.Voices.Count);
        Assert.Equal(clips, silent.Voices.Values.Select(v => v.Clip));
        // Each finished one-shot's voice goes, the longest last.
        host.AdvanceGameSeconds(0.25f);
        Assert.Equal(3, silent.Voices.Count);
        host.AdvanceGameSeconds(0.4f);
        Assert.Empty(silent.Voices);
    }
}
