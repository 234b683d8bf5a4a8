using System.Collections;
using Brakmoor.Platform;
using Brakmoor.Platform.Objects;
using Brakmoor.Platform.Services;
using Brakmoor.Platform.Timing;

namespace Brakmoor.Shell;

/// <summary>
/// Starts the second analytics service shortly after the scene starts and waits up to 10 seconds
/// of game time for it to be ready. Nothing depends on the outcome.
/// </summary>
public sealed class ByteBrewInit : Component
{
    public const float StartDelay = 0.2f;
    public const float TimeoutSeconds = 10f;

    /// <summary>Game seconds waited so far; stands still while the game is paused.</summary>
    public float elapsed;

    protected override void Start() => StartRoutine(InitializeSequence());

    private IEnumerator InitializeSequence()
    {
        yield return Wait.Seconds(StartDelay);
        Log.Info("[ByteBrewInit] Initialising the second analytics service");
        var service = Analytics.Second;
        try { service.Initialize(); }
        catch (Exception e)
        {
            Log.Warning($"[ByteBrewInit] The second analytics service failed to start: {e.Message}");
            yield break;
        }
        elapsed = 0f;
        bool ready;
        while (!(ready = IsReady(service)) && elapsed < TimeoutSeconds)
        {
            elapsed += Time.DeltaTime;
            yield return null;
        }
        if (ready) Log.Info("[ByteBrewInit] The second analytics service is ready");
        else Log.Warning($"[ByteBrewInit] The second analytics service timed out after {TimeoutSeconds:0} seconds");
    }

    private static bool IsReady(ISecondAnalyticsService service)
    {
        try { return service.IsInitialized; }
        catch (Exception) { return false; }
    }
}
