using System.Reflection;
using System.Text.RegularExpressions;

namespace Furrow.Platform.Tests;

/// <summary>
/// The engine knows no game: no name in its public or protected API (types, members, parameters, enum
/// values, generic parameters) holds a word of the game's. Names are split into their camel-case words
/// ("KeyCode" is "key" and "code", "Keyframe" is the one word "keyframe", "Monkey" never holds "key"), and
/// a word is judged whole, in the forms the table gives. Where a word has a plain engine meaning too
/// (a keyboard key, a log level) it is allowed in the exact types or namespaces below, each with that
/// meaning, and nowhere else: a game's key put on a renderer still fails.
/// </summary>
public sealed partial class EngineApiWordsTests
{
    // Each row: the game word, in every form it is matched in.
    public static TheoryData<string[]> GameWords => new()
    {
        new[] { "guy", "guys" },
        new[] { "enemy", "enemies", "enemey", "enemeys" },
        new[] { "door", "doors" },
        new[] { "key", "keys" },
        new[] { "cap", "caps", "capped" },
        new[] { "horn", "horns", "horned" },
        new[] { "helmet", "helmets" },
        new[] { "crowd", "crowds" },
        new[] { "fighter", "fighters" },
        new[] { "gate", "gates" },
        new[] { "trench", "trenches" },
        new[] { "coin", "coins" },
        new[] { "bridge", "bridges" },
        new[] { "locker", "lockers" },
        new[] { "level", "levels" },
        new[] { "carrying", "carry", "carried" },
        new[] { "underground" },
        new[] { "shop", "shops", "wardrobe" },
        new[] { "dig", "digging", "dug" },
        new[] { "player", "players" },
    };

    // Where a listed word has its engine meaning, not the game's: a type's full name, or a namespace ending in '.'.
    private static readonly (string Scope, string Word, string Meaning)[] Allowed =
    [
        ("Furrow.Platform.Input.", "key", "a keyboard key"),
        ("Furrow.Platform.Storage.Preferences", "key", "the name a preference is stored under"),
        ("Furrow.Platform.Scenes.DesignerAttribute", "key", "the name a field is stored under in scene files"),
        ("Furrow.Platform.Animation.AnimationCurve", "key", "a keyframe of the curve"),
        ("Furrow.Platform.Diagnostics.", "level", "a log entry's severity"),
        ("Furrow.Platform.Rendering.MeshPrimitives", "cap", "a capsule's rounded end"),
    ];

    [Theory]
    [MemberData(nameof(GameWords))]
    public void No_name_of_the_engine_s_public_api_holds_a_game_word(string[] forms)
    {
        var found = PublicNames(typeof(World).Assembly)
            .Where(n => Words(n.Name).Any(w => forms.Contains(w) && !IsAllowed(n.Owner, forms[0])))
            .Select(n => $"{n.Name} ({n.Where})")
            .Distinct()
            .Order(StringComparer.Ordinal)
            .ToArray();

        Assert.True(found.Length == 0, $"The engine's API names the game's '{forms[0]}': {string.Join(", ", found)}.");
    }

    [Theory]
    [InlineData("KeyCode", "key code")]
    [InlineData("Keyframe", "keyframe")]
    [InlineData("Monkey", "monkey")]
    [InlineData("HornedFigure", "horned figure")]
    [InlineData("IsUIElement", "is ui element")]
    [InlineData("_meshRenderer", "mesh renderer")]
    [InlineData("Vector3Key", "vector 3 key")]
    [InlineData("leftHandPositionWeight", "left hand position weight")]
    public void A_name_is_split_into_its_camel_case_words(string name, string words) =>
        Assert.Equal(words.Split(' '), Words(name));

    private static bool IsAllowed(Type owner, string word) => Allowed.Any(a => a.Word == word
        && (a.Scope.EndsWith('.') ? (owner.Namespace + ".").Equals(a.Scope, StringComparison.Ordinal) : owner.FullName == a.Scope));

    private static IEnumerable<string> Words(string name) =>
        WordPattern().Matches(name).Select(m => m.Value.ToLowerInvariant());

    // An upper-case run before a capitalised word ("UI" in "UIElement"), a capitalised or lower-case word, or digits.
    [GeneratedRegex("[A-Z]+(?![a-z])|[A-Z]?[a-z]+|[0-9]+")]
    private static partial Regex WordPattern();

    private static IEnumerable<(string Name, Type Owner, string Where)> PublicNames(Assembly assembly)
    {
        const BindingFlags Declared = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
        foreach (var type in assembly.GetTypes().Where(IsVisible))
        {
            var typeName = type.Name.Split('`')[0];
            yield return (typeName, type, "type " + type.FullName);
            foreach (var g in type.IsGenericTypeDefinition ? type.GetGenericArguments() : [])
            {
                yield return (g.Name, type, "generic parameter of " + type.FullName);
            }
            foreach (var member in type.GetMembers(Declared).Where(m => IsVisible(type, m)))
            {
                var where = type.FullName + "." + member.Name;
                if (member is not ConstructorInfo)
                {
                    yield return (member.Name, type, "member " + where);
                }
                if (member is MethodBase method)
                {
                    foreach (var p in method.GetParameters())
                    {
                        yield return (p.Name ?? string.Empty, type, "parameter of " + where);
                    }
                    foreach (var g in method.IsGenericMethodDefinition ? method.GetGenericArguments() : [])
                    {
                        yield return (g.Name, type, "generic parameter of " + where);
                    }
                }
            }
        }
    }

    private static bool IsVisible(Type type)
    {
        for (var t = type; t is not null; t = t.DeclaringType)
        {
            var reachable = t.IsPublic || t.IsNestedPublic || ((t.IsNestedFamily || t.IsNestedFamORAssem) && t.DeclaringType is { IsSealed: false });
            if (!reachable)
            {
                return false;
            }
        }
        return true;
    }

    private static bool IsVisible(Type type, MemberInfo member)
    {
        // Accessors and event methods are named by their property or event; compiler-made names are nobody's.
        if (member is MethodBase { IsSpecialName: true } and not ConstructorInfo || member.Name.Contains('<'))
        {
            return false;
        }
        var (isPublic, isProtected) = member switch
        {
            MethodBase m => (m.IsPublic, m.IsFamily || m.IsFamilyOrAssembly),
            FieldInfo f => (f.IsPublic, f.IsFamily || f.IsFamilyOrAssembly),
            PropertyInfo p => Accessibility(p.GetMethod, p.SetMethod),
            EventInfo e => Accessibility(e.AddMethod, e.RemoveMethod),
            Type t => (t.IsNestedPublic, t.IsNestedFamily || t.IsNestedFamORAssem),
            _ => (false, false),
        };
        return isPublic || (isProtected && !type.IsSealed);
    }

    private static (bool Public, bool Protected) Accessibility(MethodInfo? a, MethodInfo? b) =>
        (a?.IsPublic == true || b?.IsPublic == true,
         a?.IsFamily == true || a?.IsFamilyOrAssembly == true || b?.IsFamily == true || b?.IsFamilyOrAssembly == true);
}
