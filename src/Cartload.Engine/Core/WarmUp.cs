using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Runtime.CompilerServices;
using Jitter2;

namespace Cartload.Engine.Core;

/// <summary>
/// Work the first level of a run would otherwise do inside one frame, done on a thread of its own
/// while the game starts: the field copier of every component type (each a compiled expression,
/// and the expression compiler itself compiled on its first use), and the physics library's methods
/// that its ahead-of-time build cannot hold (those marked for full optimisation at once, and some
/// of its vector code), which the JIT otherwise compiles in the level's first steps. Together they
/// made the first level's build frame 150-200 ms. Compiling runs nothing and touches no game state.
/// </summary>
public static class WarmUp
{
    /// <summary>Why the last warm-up stopped early, or null.</summary>
    public static Exception? Failure { get; private set; }

    /// <summary>Starts on a background thread and returns it; the game does not wait for it.</summary>
    public static Thread Start(IReadOnlyList<Assembly> componentAssemblies)
    {
        ArgumentNullException.ThrowIfNull(componentAssemblies);
        var thread = new Thread(() => Run(componentAssemblies)) { IsBackground = true, Priority = ThreadPriority.BelowNormal, Name = "warm-up" };
        thread.Start();
        return thread;
    }

    [SuppressMessage("Design", "CA1031", Justification = "Only a head start: whatever it cannot do is done on first use, as without it.")]
    private static void Run(IReadOnlyList<Assembly> componentAssemblies)
    {
        try
        {
            foreach (var type in componentAssemblies.SelectMany(a => a.GetTypes()))
            {
                if (!type.IsAbstract && !type.ContainsGenericParameters && typeof(Component).IsAssignableFrom(type))
                {
                    FieldCopier.For(type);
                }
            }

            const BindingFlags declared = BindingFlags.DeclaredOnly | BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic;
            foreach (var type in typeof(World).Assembly.GetTypes())
            {
                if (type.ContainsGenericParameters || type.IsInterface)
                {
                    continue;
                }

                foreach (var method in type.GetMethods(declared))
                {
                    if (method.IsAbstract || method.ContainsGenericParameters)
                    {
                        continue;
                    }

                    try
                    {
                        RuntimeHelpers.PrepareMethod(method.MethodHandle);
                    }
                    catch (NotSupportedException)
                    {
                        // Vector code for an instruction set this processor lacks: never called here.
                    }
                }
            }
        }
        catch (Exception e)
        {
            // Not logged from here: the log is the main thread's.
            Failure = e;
        }
    }
}
