/*
 * Turns a component and a method name into a reflected method and calls it. Problem checks a
 * binding without running it, and Invoke repeats that check before each call. Both go through
 * Resolve, so the reflection search in Find is normally done once per key. Failures leave Invoke
 * as exceptions, which UiEventBase catches for each binding and reports.
 */
using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.ExceptionServices;
using Furrow.Platform.Scenes;

namespace Furrow.Platform.Ui;

/// <summary>Finds and runs the method a persistent call names; resolution is cached per type, name and argument type.</summary>
internal static class PersistentCallResolver
{
    /// <summary>
    /// Failed searches are kept too, as a Resolution with a null Method and the Problem text.
    /// </summary>
    private static readonly ConcurrentDictionary<(Type Target, string Name, Type? Argument), Resolution> Cache = new();

    /// <summary>Null when the call can be made; otherwise what is wrong with it.</summary>
    public static string? Problem(PersistentCall call, Type? argumentType)
    {
        if (call.Target is null)
        {
            return "has no target";
        }
        if (string.IsNullOrEmpty(call.MethodName))
        {
            return "names no method";
        }
        return Resolve(call.Target.GetType(), call.MethodName, argumentType).Problem;
    }

    public static void Invoke(PersistentCall call, Type? argumentType, object? argument)
    {
        // Tested before Problem, so a binding to a destroyed component is skipped quietly instead
        // of throwing.
        if (!call.Target.Exists())
        {
            return;
        }
        var problem = Problem(call, argumentType);
        if (problem is not null)
        {
            throw new InvalidOperationException($"Designer binding {call} {problem}.");
        }
        // A null problem means the name is not empty and Method is set, which the null-forgiving
        // operators below rely on.
        var r = Resolve(call.Target.GetType(), call.MethodName!, argumentType);
        try
        {
            r.Method!.Invoke(call.Target, r.TakesArgument ? new[] { argument } : null);
        }
        catch (TargetInvocationException e) when (e.InnerException is not null)
        {
            // Rethrows the method's own exception with its stack trace, so the error report shows
            // it and not the reflection wrapper.
            ExceptionDispatchInfo.Capture(e.InnerException).Throw();
        }
    }

    private static Resolution Resolve(Type type, string name, Type? argumentType) =>
        Cache.GetOrAdd((type, name, argumentType), key => Find(key.Target, key.Name, key.Argument));

    private static Resolution Find(Type type, string name, Type? argumentType)
    {
        const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        MethodInfo? withoutArgument = null;
        // Walking up the base types with DeclaredOnly also finds private methods of base classes,
        // which GetMethods on the derived type leaves out.
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            foreach (var m in t.GetMethods(Flags))
            {
                if (m.Name != name || m.IsGenericMethodDefinition)
                {
                    continue;
                }
                var parameters = m.GetParameters();
                // Wins at once, even over a parameterless method from a more derived type: with a
                // string argument, a base Set(string) beats a derived Set().
                if (argumentType is not null && parameters.Length == 1 && parameters[0].ParameterType.IsAssignableFrom(argumentType))
                {
                    return new Resolution(m, true, null);
                }
                if (parameters.Length == 0)
                {
                    withoutArgument ??= m;
                }
            }
        }
        if (withoutArgument is not null)
        {
            return new Resolution(withoutArgument, false, null);
        }
        var wanted = argumentType is null ? "no parameters" : $"no parameters or one {argumentType.Name} parameter";
        return new Resolution(null, false, $"names no method of {type.Name} called '{name}' with {wanted}");
    }

    private sealed record Resolution(MethodInfo? Method, bool TakesArgument, string? Problem);
}
