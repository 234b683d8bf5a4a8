using Brakmoor.Core;
using Brakmoor.Platform.Audio;
using Xunit.Abstractions;
using static Brakmoor.Core.SoundsManager;

namespace Brakmoor.Tests.Core;

/// <summary>
/// Every sound id must be told apart by ear. A clip is heard here as its loudness and its brightness
/// (zero crossings, which follow pitch and noisiness) over the first second in 25 ms steps, plus its length.
/// </summary>
public sealed class SoundDistinctnessTests(ITestOutputHelper output)
{
    private const int Windows = 40;
    private const float WindowSeconds = 0.025f;

    /// <summary>How far apart two clips must be at least; a clip and a near copy of it are about 0.02 apart.</summary>
    private const float MinDistance = 0.12f;

    private sealed record Print(float[] Loudness, float[] Brightness, float Length);

    private static Print Listen(AudioClip clip)
    {
        var loud = new float[Windows];
        var bright = new float[Windows];
        int per = (int)(WindowSeconds * clip.SampleRate);
        var s = clip.Samples();
        float peak = 1e-6f;
        for (int w = 0; w < Windows; w++)
        {
            int from = w * per, to = Math.Min(s.Length, from + per);
            if (from >= to) break;
            double sum = 0;
            int crossings = 0;
            for (int i = from; i < to; i++)
            {
                sum += s[i] * s[i];
                if (i > from && (s[i] >= 0f) != (s[i - 1] >= 0f)) crossings++;
            }
            loud[w] = MathF.Sqrt((float)(sum / (to - from)));
            bright[w] = crossings / (float)(to - from);
            peak = MathF.Max(peak, loud[w]);
        }
        for (int w = 0; w < Windows; w++) loud[w] /= peak;
        return new Print(loud, bright, clip.Length);
    }

    private static float Distance(Print a, Print b)
    {
        float d = 0f;
        int sounding = 0;
        for (int w = 0; w < Windows; w++)
        {
            // Only where either clip sounds: two short sounds are not alike for the silence after them.
            float weight = MathF.Max(a.Loudness[w], b.Loudness[w]);
            if (weight < 0.05f) continue;
            sounding++;
            d += MathF.Abs(a.Loudness[w] - b.Loudness[w]) + 4f * weight * MathF.Abs(a.Brightness[w] - b.Brightness[w]);
        }
        return (sounding == 0 ? 0f : d / sounding) + 0.25f * MathF.Min(1f, MathF.Abs(a.Length - b.Length));
    }

    [Fact]
    public void No_two_sound_ids_sound_alike()
    {
        using var scene = new ServicesScene();
        var ids = Enum.GetValues<SoundId>();
        var prints = ids.ToDictionary(id => id, id => SoundsManagerTests.ClipsOf(scene.sounds, id).Select(Listen).ToList());
        var close = new List<string>();
        for (int i = 0; i < ids.Length; i++)
            for (int j = i + 1; j < ids.Length; j++)
            {
                float nearest = prints[ids[i]].SelectMany(a => prints[ids[j]].Select(b => Distance(a, b))).Min();
                output.WriteLine($"{ids[i]} ~ {ids[j]}: {nearest:0.000}");
                if (nearest < MinDistance) close.Add($"{ids[i]} ~ {ids[j]} ({nearest:0.000})");
            }
        Assert.True(close.Count == 0, "These ids sound alike: " + string.Join(", ", close));
    }

    [Fact]
    public void The_measure_hears_a_near_copy_as_the_same_sound_and_a_different_one_as_different()
    {
        var library = SoundLibrary.Shared;
        var click = library.Get(SoundLibrary.Click).Clips;
        Assert.True(Distance(Listen(click[0]), Listen(click[1])) < MinDistance); // two takes of one click
        Assert.True(Distance(Listen(click[0]), Listen(library.Get(SoundLibrary.Death).Clips[0])) > MinDistance);
    }
}
