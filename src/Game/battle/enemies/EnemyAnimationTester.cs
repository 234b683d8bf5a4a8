/*
 * Polls the keyboard once per frame and passes each key press on to the
 * EnemySpineAnimationController found in Awake or assigned beforehand. The current speed and
 * facing are kept here, because the keys change them step by step while the controller is handed
 * the finished value.
 */
using Brakmoor.Platform;
using Brakmoor.Platform.Hosting;
using Brakmoor.Platform.Objects;

namespace Brakmoor.Battle;

/// <summary>
/// Developer mode only: drives the skeletal opponent's controller on the same object from the keyboard
/// (idle, hit, death, facing and speed). The keys answer while Shift is held, clear of the fight and ability keys.
/// </summary>
public sealed class EnemyAnimationTester : Component
{
    public const Key HoldKey = Key.LeftShift;
    public const float SpeedStep = 0.25f;
    public const string KeysText = "Enemy Animation Test:\n1 - Idle\n2 - Hit\n3 - Death\nF - Flip\n+ / - Speed";

    public EnemySpineAnimationController? controller;
    public GameObject? keysList;
    public float animationSpeed = 1f;
    public bool flipped;

    protected override void Awake() => controller ??= GetComponent<EnemySpineAnimationController>();

    protected override void Update()
    {
        bool held = Input.GetKey(HoldKey);
        // Runs before the early return, so letting go of the key hides the list again; the
        // comparison skips frames where nothing changed.
        if (keysList != null && keysList.ActiveSelf != held) keysList.SetActive(held);
        if (!held || controller == null) return;
        // The keys are tested independently: with two pressed in one frame both clips are started,
        // the lower one last.
        if (Input.GetKeyDown(Key.Alpha1)) Step("idle", controller.PlayIdle);
        if (Input.GetKeyDown(Key.Alpha2)) Step("hit1", controller.PlayHit1);
        if (Input.GetKeyDown(Key.Alpha3)) Step("death", controller.PlayDeath);
        if (Input.GetKeyDown(Key.F))
        {
            flipped = !flipped;
            controller.FlipCharacter(flipped);
            Log.Info($"[EnemyAnimationTester] Flipped: {flipped}");
        }
        if (Input.GetKeyDown(Key.Equals) || Input.GetKeyDown(Key.KeypadPlus)) SetSpeed(animationSpeed + SpeedStep);
        // Speed stops at one step: from 0.25 a further press gives max(0.25, 0) = 0.25, so
        // playback never stands still.
        if (Input.GetKeyDown(Key.Minus) || Input.GetKeyDown(Key.KeypadMinus)) SetSpeed(MathF.Max(SpeedStep, animationSpeed - SpeedStep));
    }

    private static void Step(string name, Action play)
    {
        play();
        Log.Info($"[EnemyAnimationTester] Playing {name}");
    }

    private void SetSpeed(float speed)
    {
        animationSpeed = speed;
        controller!.SetAnimationSpeed(speed);
        Log.Info($"[EnemyAnimationTester] Animation speed: {speed:0.00}");
    }
}
