using System.Collections;
using Brakmoor.Platform.Timing;

namespace Brakmoor.Platform.Objects;

/// <summary>
/// Base of every scene component. Lifecycle: Awake (once, when its object is first active),
/// OnEnable, Start (before its first Update), Update, LateUpdate, OnDisable, OnDestroy; each
/// callback says when it runs where it is declared.
/// </summary>
public abstract class Component : EngineObject
{
    private GameObject? gameObject;
    private bool enabled = true;
    internal bool awoken;
    internal bool started;
    internal bool enabledCalled;
    internal long sequence;
    // The newest of its running routines; the rest are chained from it.
    internal RoutineRun? firstRoutine;
    internal int updateIndex = -1;
    private Subscriptions? whileEnabled, whileAlive;

    public GameObject GameObject => gameObject ?? throw new InvalidOperationException("Component is not attached to a game object.");

    public Transform Transform => GameObject.Transform;

    public override string Name
    {
        get => gameObject?.Name ?? GetType().Name;
        set { if (gameObject is not null) gameObject.Name = value; }
    }

    public string Tag => GameObject.Tag;

    /// <summary>Enabled components on active objects receive updates. Turning it off calls OnDisable; routines keep running.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            if (gameObject is null || destroyed) return;
            Scene.Active.OnComponentEnabledChanged(this);
        }
    }

    /// <summary>Enabled and on an object active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => enabled && !destroyed && gameObject is not null && gameObject.ActiveInHierarchy;

    internal void Attach(GameObject owner) => gameObject = owner;

    internal void ResetForClone(GameObject owner)
    {
        gameObject = owner;
        awoken = false;
        started = false;
        enabledCalled = false;
        destroyed = false;
        firstRoutine = null;
        updateIndex = -1;
        // The copy subscribes for itself when it wakes; the original's undos stay the original's.
        whileEnabled = null;
        whileAlive = null;
    }

    /// <summary>
    /// Once, when the object is first active in the hierarchy (for a scene built as one batch,
    /// after every object of the batch exists, in scene order). The object, its components and the
    /// fields its builder set are there; other objects' Awake may not have run, and no Start has.
    /// Set the <c>instance</c> fields here. Never runs for an object that is never activated.
    /// </summary>
    protected internal virtual void Awake() { }

    /// <summary>
    /// Each time the component becomes enabled on an active object: right after Awake the first
    /// time, then whenever it or its object is switched back on. Subscribe to events here.
    /// </summary>
    protected internal virtual void OnEnable() { }

    /// <summary>
    /// Once, at the start of the first frame the component is enabled on an active object, before
    /// its first Update; every Awake of its batch has run by then. Disabled before that frame, it waits.
    /// </summary>
    protected internal virtual void Start() { }

    /// <summary>
    /// Every frame while enabled on an active object, after Start, before the delayed calls and
    /// routines of the frame. Time.DeltaTime holds the frame's game time. An exception is logged with the
    /// object's name and the frame goes on.
    /// </summary>
    protected internal virtual void Update() { }

    /// <summary>
    /// Every frame while enabled on an active object, after every Update, the delayed calls, the
    /// routines and the update-phase engine systems (tweens) of the frame; before drawing.
    /// </summary>
    protected internal virtual void LateUpdate() { }

    /// <summary>
    /// When the component or its object is switched off, and before OnDestroy. Updates stop; when
    /// the object goes inactive its routines are stopped too (switching off the component alone keeps them).
    /// </summary>
    protected internal virtual void OnDisable() { }

    /// <summary>
    /// When the object or component is destroyed (at the end of the frame of the Destroy call, or
    /// at a scene teardown), only if Awake ran. Its routines and delayed calls are stopped; afterwards
    /// it compares equal to null. Drop the <c>instance</c> field and outside subscriptions here.
    /// </summary>
    protected internal virtual void OnDestroy() { }

    /// <summary>
    /// Registers the undo of what OnEnable just did, beside it (an event's <c>-=</c> beside its <c>+=</c>):
    /// it runs after OnDisable, newest first, each time the component or its object goes off, and at destruction.
    /// </summary>
    protected void UndoOnDisable(Action undo) => (whileEnabled ??= new Subscriptions()).Add(undo);

    /// <summary>As <see cref="UndoOnDisable(Action)"/>, for the object subscribed to now, whatever the field that held it holds later.</summary>
    protected void UndoOnDisable<T>(T source, Action<T> undo) where T : class? => (whileEnabled ??= new Subscriptions()).Add(source, undo);

    /// <summary>
    /// As <see cref="UndoOnDisable(Action)"/>, for <paramref name="handler"/>'s subscription to <paramref name="source"/>:
    /// with a kept handler and a static undo, enabling again allocates nothing.
    /// </summary>
    protected void UndoOnDisable<TSource, THandler>(TSource source, THandler handler, Action<TSource, THandler> undo)
        where TSource : class? where THandler : Delegate
        => (whileEnabled ??= new Subscriptions()).Add(source, handler, undo);

    /// <summary>
    /// Registers the undo of a subscription made once (in Awake or Start), beside it: it runs after
    /// OnDestroy, newest first. A follower that switches objects keeps a <see cref="Subscriptions"/>
    /// of its own and hands its <see cref="Subscriptions.Release"/> here.
    /// </summary>
    protected void UndoOnDestroy(Action undo) => (whileAlive ??= new Subscriptions()).Add(undo);

    /// <summary>As <see cref="UndoOnDestroy(Action)"/>, for the object subscribed to now, whatever the field that held it holds later.</summary>
    protected void UndoOnDestroy<T>(T source, Action<T> undo) where T : class? => (whileAlive ??= new Subscriptions()).Add(source, undo);

    /// <summary>
    /// As <see cref="UndoOnDestroy(Action)"/>, for <paramref name="handler"/>'s subscription to <paramref name="source"/>:
    /// with a kept handler and a static undo nothing is made.
    /// </summary>
    protected void UndoOnDestroy<TSource, THandler>(TSource source, THandler handler, Action<TSource, THandler> undo)
        where TSource : class? where THandler : Delegate
        => (whileAlive ??= new Subscriptions()).Add(source, handler, undo);

    /// <summary>
    /// Makes room now, while the scene is built, for the undos a component registers when it first wakes or
    /// starts in play (a panel first shown then), so that registering them allocates nothing.
    /// </summary>
    protected void ReserveUndos(int onDestroy, int onDisable = 0)
    {
        if (onDestroy > 0) whileAlive ??= new Subscriptions(onDestroy);
        if (onDisable > 0) whileEnabled ??= new Subscriptions(onDisable);
    }

    /// <summary>True while undos registered with <see cref="UndoOnDisable(Action)"/> wait for the component to go off.</summary>
    protected bool ListensWhileEnabled => whileEnabled is { Any: true };

    internal void RunDisableUndos() => whileEnabled?.Release();

    internal void RunDestroyUndos() => whileAlive?.Release();

    /// <summary>Raised to every component when the application is paused (true) or resumed (false).</summary>
    protected internal virtual void OnApplicationPause(bool paused) { }

    /// <summary>Raised to every component when the application gains (true) or loses (false) focus.</summary>
    protected internal virtual void OnApplicationFocus(bool focused) { }

    /// <summary>Raised to every component when the application is about to quit.</summary>
    protected internal virtual void OnApplicationQuit() { }

    public bool CompareTag(string tag) => GameObject.Tag == tag;

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public bool TryGetComponent<T>(out T? component) where T : class => GameObject.TryGetComponent(out component);
    public T[] GetComponents<T>() where T : class => GameObject.GetComponents<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentsInChildren<T>(includeInactive);
    public void GetComponentsInChildren<T>(bool includeInactive, List<T> results) where T : class => GameObject.GetComponentsInChildren(includeInactive, results);
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInParent<T>(includeInactive);

    /// <summary>
    /// Starts a routine: it runs at once up to its first wait. Routines need an active object;
    /// on an inactive one the call is refused with an error line, as the game expects.
    /// </summary>
    public Routine? StartRoutine(IEnumerator routine) => RefusesRoutine() ? null : Scene.Active.Routines.Start(this, routine);

    /// <summary>
    /// Starts a routine that waits once and then calls <paramref name="then"/>: the call comes on the
    /// frame, and in the order, that <c>yield return wait; then();</c> would. With a kept wait
    /// (<see cref="Wait.Seconds"/>) and a kept delegate it makes no garbage once warm.
    /// </summary>
    public Routine? StartRoutine(Wait? wait, Action then)
    {
        ArgumentNullException.ThrowIfNull(then);
        return RefusesRoutine() ? null : Scene.Active.Routines.Start(this, wait, then);
    }

    private bool RefusesRoutine()
    {
        if (!destroyed && gameObject is not null && gameObject.ActiveInHierarchy) return false;
        Log.Error($"Routine couldn't be started because the game object '{Name}' is inactive!");
        return true;
    }

    /// <summary>Stops the routine if it is still one of this component's; a handle kept past its end changes nothing.</summary>
    public void StopRoutine(Routine? routine)
    {
        if (routine is not { } handle || !ReferenceEquals(handle.Owner, this)) return;
        handle.Live?.Stop();
    }

    public void StopAllRoutines()
    {
        while (firstRoutine is not null) firstRoutine.Stop();
    }

    /// <summary>Calls one of this component's methods after a delay in game time; it is dropped when the component is destroyed.</summary>
    public void Invoke(Action method, float delay) => Scene.Active.Invokes.Schedule(this, method, delay, -1f);

    /// <summary>Calls the method after a delay and then every <paramref name="repeatRate"/> seconds.</summary>
    public void InvokeRepeating(Action method, float delay, float repeatRate) =>
        Scene.Active.Invokes.Schedule(this, method, delay, repeatRate);

    public void CancelInvoke() => Scene.Active.Invokes.Cancel(this, null);
    public void CancelInvoke(Action method) => Scene.Active.Invokes.Cancel(this, method);
    public bool IsInvoking() => Scene.Active.Invokes.IsInvoking(this, null);
    public bool IsInvoking(Action method) => Scene.Active.Invokes.IsInvoking(this, method);
}
