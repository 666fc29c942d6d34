using Cartload.Engine.Routines;
using Cartload.Engine.Storage;

namespace Cartload.Engine.Core;

/// <summary>
/// Runs the frame loop and owns all process-wide engine state. <see cref="Step"/> runs one frame in
/// the order documented on <see cref="Behaviour"/>; <see cref="Reset"/> clears everything for the next test.
/// </summary>
public static partial class Host
{
    private const int MaxReportedSystemFailures = 5;

    private static int SystemFailures;

    private static readonly List<IHostSystem> Systems = [];
    private static readonly BehaviourList FixedList = new(b => b.FixedSlot, (b, s) => b.FixedSlot = s);
    private static readonly BehaviourList UpdateList = new(b => b.UpdateSlot, (b, s) => b.UpdateSlot = s);
    private static readonly BehaviourList LateList = new(b => b.LateSlot, (b, s) => b.LateSlot = s);
    private static readonly Action<Behaviour> CallFixed = b => b.CallFixedUpdate();
    private static readonly Action<Behaviour> CallUpdate = b => b.CallUpdate();
    private static readonly Action<Behaviour> CallLate = b => b.CallLateUpdate();

    /// <summary>Raised by <see cref="Reset"/> so that the game's own single instances and class-wide notifications clear too.</summary>
    public static event Action? Resetting;

    /// <summary>True while a frame is being stepped.</summary>
    public static bool InFrame { get; private set; }

    /// <summary>Adds a system (physics, input, drawing) to the frame; systems run in the order added.</summary>
    public static void AddSystem(IHostSystem system)
    {
        if (!Systems.Contains(system))
        {
            Systems.Add(system);
        }
    }

    public static void RemoveSystem(IHostSystem system) => Systems.Remove(system);

    public static T? GetSystem<T>() where T : class, IHostSystem
    {
        foreach (var s in Systems)
        {
            if (s is T t)
            {
                return t;
            }
        }

        return null;
    }

    /// <summary>Runs one frame of <paramref name="frameSeconds"/> of real time.</summary>
    public static void Step(float frameSeconds)
    {
        InFrame = true;
        try
        {
            var fixedSteps = Time.BeginFrame(frameSeconds);

            // (1) input
            Input.Publish();
            for (var i = 0; i < Systems.Count; i++)
            {
                RunSystem(Systems[i], static (x, _) => x.BeginFrame(), 0f);
            }

            // (2) fixed steps; first-frame callbacks come first so they precede a behaviour's first step
            RunPendingStarts();
            for (var s = 0; s < fixedSteps; s++)
            {
                Time.InFixedTimeStep = true;
                FixedList.Run(CallFixed);
                var dt = Time.FixedDeltaTime;
                for (var i = 0; i < Systems.Count; i++)
                {
                    RunSystem(Systems[i], static (x, d) => x.FixedStep(d), dt);
                }

                Time.AdvanceFixed();
                Time.InFixedTimeStep = false;
            }

            // (3) pointer events
            for (var i = 0; i < Systems.Count; i++)
            {
                RunSystem(Systems[i], static (x, _) => x.PointerEvents(), 0f);
            }

            // (4) first-frame callbacks, frame callbacks, routines
            RunPendingStarts();
            UpdateList.Run(CallUpdate);
            RoutineRunner.AdvanceFrameWaits();

            // (5) after-frame callbacks
            LateList.Run(CallLate);

            // (6) drawing
            for (var i = 0; i < Systems.Count; i++)
            {
                RunSystem(Systems[i], static (x, _) => x.Draw(), 0f);
            }

            // (7) end of frame
            RoutineRunner.AdvanceEndOfFrameWaits();
            RunDeferredDestruction();
            SceneManager.ProcessPending();
            RunDeferredDestruction();
            for (var i = 0; i < Systems.Count; i++)
            {
                RunSystem(Systems[i], static (x, _) => x.EndFrame(), 0f);
            }
        }
        finally
        {
            Time.InFixedTimeStep = false;
            Time.EndFrame();
            InFrame = false;
        }

        // A crash test asked for from inside a callback must not be caught as a callback error.
        if (Application.TakeCrashRequest() is { } kind)
        {
            throw new CrashTestException(kind);
        }
    }

    // A failing system is logged and the frame goes on, as for a behaviour; a system that keeps
    // failing is reported a few times only, so the log stays readable.
    private static void RunSystem(IHostSystem system, Action<IHostSystem, float> hook, float dt)
    {
        try
        {
            hook(system, dt);
        }
        catch (Exception e)
        {
            SystemFailures++;
            if (SystemFailures <= MaxReportedSystemFailures)
            {
                Log.Error($"{system.GetType().Name} failed: {e}");
            }
        }
    }

    /// <summary>Clears every piece of process-wide state: scenes, objects, time, random, store, systems.</summary>
    public static void Reset()
    {
        foreach (var s in Systems.ToArray())
        {
            s.Reset();
        }

        Systems.Clear();
        SystemFailures = 0;
        FixedList.Clear();
        UpdateList.Clear();
        LateList.Clear();
        PendingStart.Clear();
        PendingDestroy.Clear();
        _buildDepth = 0;
        BuiltDuringSuspend.Clear();
        RoutineRunner.Reset();
        SceneManager.Reset();
        Time.Reset();
        GameRandom.Reset();
        Input.Reset();
        Screen.Reset();
        Application.Reset();
        PlayerStore.Reset();
        Rendering.ExtraDraws.Clear();
        Resetting?.Invoke();
        Log.Reset();
    }

    /// <summary>Callback errors are logged and the frame goes on.</summary>
    internal static void ReportCallbackError(EngineObject where, Exception e) =>
        Log.Error($"{e.GetType().Name} in {where.GetType().Name} on '{SafeName(where)}': {e.Message}\n{e.StackTrace}");

    private static string SafeName(EngineObject o)
    {
        try
        {
            return o.Name;
        }
        catch (NullReferenceException)
        {
            return "?";
        }
    }
}
