using System.Collections;
using Cartload.Engine.Physics;
using Cartload.Engine.Routines;

namespace Cartload.Engine.Core;

/// <summary>
/// A component with an enabled flag and callbacks. Only the callbacks a type overrides are
/// scheduled, so an idle behaviour costs nothing per frame. One frame runs, in order:
/// (1) input; (2) fixed steps: <see cref="FixedUpdate"/>, the physics step, contact callbacks;
/// (3) pointer events; (4) <see cref="Start"/> of behaviours enabled since the last frame, then
/// <see cref="Update"/>, then routines waiting for the next frame or for seconds; (5) <see cref="LateUpdate"/>;
/// (6) drawing; (7) routines waiting for the end of the frame, deferred destruction, scene loads.
/// A callback that throws is logged and the frame goes on.
/// </summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;

    [NonSerialized] internal bool Awoken;
    [NonSerialized] internal bool Started;
    [NonSerialized] internal bool Running;
    [NonSerialized] internal int FixedSlot = -1;
    [NonSerialized] internal int UpdateSlot = -1;
    [NonSerialized] internal int LateSlot = -1;
    [NonSerialized] internal bool StartQueued;

    /// <summary>Whether the behaviour runs when its object is active; default true.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }

            _enabled = value;
            Host.OnEnabledChanged(this);
        }
    }

    /// <summary>Enabled, on an active object, and its enable callback has run.</summary>
    public bool IsActiveAndEnabled => Running;

    // Asked for every contact of every body, every step: looked up by type it was a sixth of our own share of a step.
    [NonSerialized] private CallbackMask? _callbacks;

    internal CallbackMask Callbacks => _callbacks ??= CallbackMask.For(GetType());

    /// <summary>Once, when the object first becomes active (at once if it is created active), before <see cref="OnEnable"/>.</summary>
    protected virtual void Awake()
    {
    }

    /// <summary>Each time the behaviour becomes enabled on an active object; right after <see cref="Awake"/> the first time.</summary>
    protected virtual void OnEnable()
    {
    }

    /// <summary>Once, before the first <see cref="FixedUpdate"/> or <see cref="Update"/>, in the first frame after it was enabled.</summary>
    protected virtual void Start()
    {
    }

    /// <summary>Every fixed step (<see cref="Time.FixedDeltaTime"/>), before the physics world steps.</summary>
    protected virtual void FixedUpdate()
    {
    }

    /// <summary>Every frame, after pointer events and first-frame callbacks.</summary>
    protected virtual void Update()
    {
    }

    /// <summary>Every frame, after all <see cref="Update"/> calls and next-frame routines.</summary>
    protected virtual void LateUpdate()
    {
    }

    /// <summary>When the behaviour is disabled, its object deactivated, or before it is destroyed.</summary>
    protected virtual void OnDisable()
    {
    }

    /// <summary>When the behaviour or its object is destroyed (only if <see cref="Awake"/> ran).</summary>
    protected virtual void OnDestroy()
    {
    }

    /// <summary>After the physics step, when a collider of this object (or its body) first overlaps a trigger, or a trigger here is entered.</summary>
    protected virtual void OnTriggerEnter(Collider other)
    {
    }

    /// <summary>After the physics step, when that overlap ends.</summary>
    protected virtual void OnTriggerExit(Collider other)
    {
    }

    /// <summary>After the physics step in which two solid colliders start touching.</summary>
    protected virtual void OnCollisionEnter(Collision collision)
    {
    }

    /// <summary>After every physics step in which they still touch.</summary>
    protected virtual void OnCollisionStay(Collision collision)
    {
    }

    /// <summary>After the physics step in which they stop touching.</summary>
    protected virtual void OnCollisionExit(Collision collision)
    {
    }

    /// <summary>
    /// Starts a routine owned by this behaviour's object; it runs at once up to its first wait and
    /// stops when the object is deactivated or destroyed.
    /// </summary>
    public Routine StartCoroutine(IEnumerator routine) => RoutineRunner.Start(this, routine);

    public void StopCoroutine(Routine? routine) => RoutineRunner.Stop(routine);

    public void StopAllCoroutines() => RoutineRunner.StopAll(this);

    internal void CallAwake() => Awake();

    internal void CallOnEnable() => OnEnable();

    internal void CallStart() => Start();

    internal void CallFixedUpdate() => FixedUpdate();

    internal void CallUpdate() => Update();

    internal void CallLateUpdate() => LateUpdate();

    internal void CallOnDisable() => OnDisable();

    internal void CallOnDestroy() => OnDestroy();

    internal void CallTriggerEnter(Collider other) => OnTriggerEnter(other);

    internal void CallTriggerExit(Collider other) => OnTriggerExit(other);

    internal void CallCollisionEnter(Collision c) => OnCollisionEnter(c);

    internal void CallCollisionStay(Collision c) => OnCollisionStay(c);

    internal void CallCollisionExit(Collision c) => OnCollisionExit(c);

    internal void SetEnabledRaw(bool v) => _enabled = v;
}
