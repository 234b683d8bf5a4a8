using System.Numerics;
using Brakmoor.Platform.Hosting;
using Brakmoor.Platform.Objects;
using Brakmoor.Platform.Physics;
using Brakmoor.Platform.Rendering;
using Brakmoor.Platform.Timing;

namespace Brakmoor.Battle;

/// <summary>
/// A piece flying off a character (knocked-off clothing, a broken limb). Nothing catches it, so once it
/// drops out of the view, or its time is up, it stops and hides instead of falling for ever; its owner
/// shows it again when it puts the piece back for the next fight.
/// </summary>
public sealed class FallingPiece : Component
{
    /// <summary>Game seconds a piece may fly, seen or not.</summary>
    public const float Lifetime = 4f;

    /// <summary>Screen pixels past the view's bottom or sides at which a piece counts as gone.</summary>
    public const float OffScreenMargin = 200f;

    public Rigidbody2D? body;

    /// <summary>Runs as the piece is put away, before it hides (the owner re-parents it).</summary>
    public Action<FallingPiece>? putAway;

    private double endAt;

    public bool IsFalling => Enabled;

    public bool IsPutAway { get; private set; }

    /// <summary>Once on each object that holds a body; starts idle.</summary>
    public static FallingPiece On(Rigidbody2D body)
    {
        var piece = body.GetComponent<FallingPiece>();
        if (piece == null)
        {
            piece = body.GameObject.AddComponent<FallingPiece>();
            piece.body = body;
            piece.Enabled = false;
        }
        return piece;
    }

    /// <summary>The piece has just been let go: the clock starts.</summary>
    public void Fall()
    {
        endAt = Time.SecondsAsDouble + Lifetime;
        IsPutAway = false;
        Enabled = true;
    }

    protected override void Update()
    {
        if (Time.SecondsAsDouble >= endAt || OutOfView()) PutAway();
    }

    private bool OutOfView()
    {
        var camera = Camera.Main;
        if (camera == null) return false;
        Vector3 p = camera.WorldToScreenPoint(Transform.Position);
        // Above the view it is still on its way up and comes back down.
        return p.Y > Screen.Height + OffScreenMargin || p.X < -OffScreenMargin || p.X > Screen.Width + OffScreenMargin;
    }

    public void PutAway()
    {
        Enabled = false;
        IsPutAway = true;
        if (body != null)
        {
            body.IsKinematic = true;
            body.Stop();
        }
        putAway?.Invoke(this);
        GameObject.SetActive(false);
    }

    /// <summary>The owner put the piece back in place: it shows again if it had been put away.</summary>
    public void Return()
    {
        Enabled = false;
        if (!IsPutAway) return;
        IsPutAway = false;
        GameObject.SetActive(true);
    }
}
