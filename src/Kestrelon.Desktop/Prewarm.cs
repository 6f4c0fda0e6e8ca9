/*
 * Walks outward from this assembly and the entry assembly along references whose names start with
 * "Kestrelon", and has the runtime compile their non-generic methods and constructors before
 * anything calls them. Start launches the thread and returns at once; Run does the breadth-first
 * walk and hands each assembly to Compile. Nothing waits for the result, so a method not reached
 * in time is simply compiled on its first call.
 */
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Kestrelon.Desktop;

/// <summary>
/// Compiles the game's and the engine's methods on a worker thread while the main thread opens the
/// window, so the first frame does not wait for the JIT. Touches no engine state.
/// </summary>
internal static class Prewarm
{
    public static void Start()
    {
        // As a background thread it cannot keep the process alive after the window closes.
        var worker = new Thread(Run) { IsBackground = true, Name = "prewarm", Priority = ThreadPriority.BelowNormal };
        worker.Start();
    }

    private static void Run()
    {
        var seen = new HashSet<Assembly>();
        var queue = new Queue<Assembly>();
        queue.Enqueue(typeof(Prewarm).Assembly);
        if (Assembly.GetEntryAssembly() is { } entry)
        {
            queue.Enqueue(entry);
        }

        while (queue.Count > 0)
        {
            var a = queue.Dequeue();
            // An assembly is queued twice when two others reference it, or when the entry assembly
            // is this one; only the first visit continues.
            if (!seen.Add(a))
            {
                continue;
            }

            foreach (var name in a.GetReferencedAssemblies())
            {
                if (name.Name?.StartsWith("Kestrelon", StringComparison.Ordinal) == true)
                {
                    try
                    {
                        queue.Enqueue(Assembly.Load(name));
                    }
                    catch (Exception e) when (e is FileNotFoundException or BadImageFormatException or FileLoadException)
                    {
                    }
                }
            }

            Compile(a);
        }
    }

    private static void Compile(Assembly a)
    {
        Type[] types;
        try
        {
            types = a.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            // Types that failed to load are null in this array; OfType drops them.
            types = [.. e.Types.OfType<Type>()];
        }

        const BindingFlags all = BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        foreach (var t in types)
        {
            // An open generic has no concrete type arguments to compile for.
            if (t.ContainsGenericParameters)
            {
                continue;
            }

            foreach (var m in t.GetMethods(all))
            {
                // The body is null for extern methods such as P/Invokes, which have no IL to
                // compile.
                if (m.IsAbstract || m.ContainsGenericParameters || (m.MethodImplementationFlags & MethodImplAttributes.InternalCall) != 0 || m.GetMethodBody() is null)
                {
                    continue;
                }

                try
                {
                    RuntimeHelpers.PrepareMethod(m.MethodHandle);
                }
                catch (Exception e) when (e is ArgumentException or InvalidOperationException or TypeLoadException or BadImageFormatException or NotSupportedException)
                {
                }
            }

            foreach (var c in t.GetConstructors(all))
            {
                // The Static flag also returns type initializers, which are left to run on first
                // use.
                if (c.IsStatic || c.GetMethodBody() is null)
                {
                    continue;
                }

                try
                {
                    RuntimeHelpers.PrepareMethod(c.MethodHandle);
                }
                catch (Exception e) when (e is ArgumentException or InvalidOperationException or TypeLoadException or BadImageFormatException or NotSupportedException)
                {
                }
            }
        }
    }
}
