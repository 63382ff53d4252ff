using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;
using Furrow.Platform.Scenes;

namespace Furrow.Platform.Animation;

/// <summary>
/// Finds the method a clip event calls on a component type: an instance method of that name (any
/// visibility, declared on the type or a base below Component) taking nothing, or one string, int or float.
/// Look-ups are cached per type, name and argument kind.
/// </summary>
internal static class AnimationEventReceivers
{
    private static readonly ConcurrentDictionary<(Type Type, string Name, Type? Argument), AnimationEventReceiver?> Cache = new();

    /// <summary>The method to call, or null when the type has none that fits.</summary>
    public static AnimationEventReceiver? Find(Type type, string name, object? argument) =>
        Cache.GetOrAdd((type, name, argument?.GetType()), static key => Search(key.Type, key.Name, key.Argument));

    private static AnimationEventReceiver? Search(Type type, string name, Type? argument)
    {
        MethodInfo? parameterless = null;
        MethodInfo? matching = null;
        MethodInfo? other = null;
        for (var t = type; t is not null && t != typeof(Component) && t != typeof(object); t = t.BaseType)
        {
            foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (m.Name != name || m.IsGenericMethodDefinition || m.IsAbstract)
                {
                    continue;
                }
                var ps = m.GetParameters();
                if (ps.Length == 0)
                {
                    parameterless ??= m;
                }
                else if (ps.Length == 1 && IsSupported(ps[0].ParameterType))
                {
                    if (argument is not null && ps[0].ParameterType == argument)
                    {
                        matching ??= m;
                    }
                    else
                    {
                        other ??= m;
                    }
                }
            }
        }
        // The overload that takes the event's argument wins; then one without arguments; then any other.
        var chosen = matching ?? parameterless ?? other;
        return chosen is null ? null : new AnimationEventReceiver(chosen, chosen.GetParameters().FirstOrDefault()?.ParameterType);
    }

    private static bool IsSupported(Type t) => t == typeof(string) || t == typeof(int) || t == typeof(float);
}

/// <summary>
/// A resolved event method and the type of its one parameter, if any, compiled into a delegate once so
/// that firing an event costs no reflection and no allocation.
/// </summary>
internal sealed class AnimationEventReceiver
{
    private readonly Action<Component, object?> _call;

    public AnimationEventReceiver(MethodInfo method, Type? parameterType)
    {
        Method = method;
        ParameterType = parameterType;
        _call = Compile(method, parameterType);
    }

    public MethodInfo Method { get; }

    public Type? ParameterType { get; }

    /// <summary>Calls the method, passing the event's argument when the method takes that type, else a default.</summary>
    public void Invoke(Component target, object? argument) => _call(target, argument);

    private static Action<Component, object?> Compile(MethodInfo method, Type? parameterType)
    {
        var target = Expression.Parameter(typeof(Component), "target");
        var argument = Expression.Parameter(typeof(object), "argument");
        var instance = Expression.Convert(target, method.DeclaringType!);
        Expression call;
        if (parameterType is null)
        {
            call = Expression.Call(instance, method);
        }
        else
        {
            // argument is T ? (T)argument : default(T)
            var value = Expression.Condition(
                Expression.TypeIs(argument, parameterType),
                Expression.Convert(argument, parameterType),
                Expression.Default(parameterType));
            call = Expression.Call(instance, method, value);
        }
        return Expression.Lambda<Action<Component, object?>>(call, target, argument).Compile();
    }
}
