namespace Brakmoor.Platform.Animation;

/// <summary>Time keeping shared by the animator and the skeleton player: wrapping and event crossing.</summary>
internal static class ClipPlayback
{
    // A frame that jumps many loops still fires each event once per pass, up to this many passes.
    private const int MaxPassesPerStep = 16;

    /// <summary>Clip-local seconds for a time since the clip started.</summary>
    public static float LocalTime(AnimationClip? clip, float time)
    {
        if (clip is null) return time;
        float len = clip.Length;
        if (len <= 0f) return 0f;
        if (!clip.Loop) return Math.Clamp(time, 0f, len);
        float t = time % len;
        return t < 0f ? t + len : t;
    }

    /// <summary>
    /// Fires the events passed between two times since the clip started: each once, also when the
    /// step jumps past several. Stops when an event changes what is playing.
    /// </summary>
    public static void FireEvents(AnimationClip? clip, float from, float to, bool includeFrom,
        AnimationEventDispatcher dispatcher, Func<int> version)
    {
        if (clip is null || clip.Events.Count == 0 || to < from || (to == from && !includeFrom)) return;
        float len = clip.Length;
        int v = version();
        if (!clip.Loop || len <= 0f)
        {
            float end = len > 0f ? MathF.Min(to, len) : to;
            float start = len > 0f ? MathF.Min(from, len) : from;
            if (end == start && !includeFrom) return;
            FireRange(clip, start, end, includeFrom, dispatcher, version, v);
            return;
        }
        int firstPass = (int)MathF.Floor(from / len);
        int lastPass = (int)MathF.Floor(to / len);
        if (lastPass - firstPass > MaxPassesPerStep) firstPass = lastPass - MaxPassesPerStep;
        for (int pass = firstPass; pass <= lastPass; pass++)
        {
            float a = pass == firstPass ? from - pass * len : 0f;
            float b = pass == lastPass ? to - pass * len : len;
            bool inclusive = pass != firstPass || includeFrom;
            if (!FireRange(clip, a, b, inclusive, dispatcher, version, v)) return;
        }
    }

    private static bool FireRange(AnimationClip clip, float a, float b, bool includeA,
        AnimationEventDispatcher dispatcher, Func<int> version, int v)
    {
        var events = clip.Events;
        for (int i = 0; i < events.Count; i++)
        {
            float t = events[i].Time;
            if (t > b) break;
            if (t < a || (t == a && !includeA)) continue;
            dispatcher.Fire(events[i]);
            if (version() != v) return false;
        }
        return true;
    }
}
