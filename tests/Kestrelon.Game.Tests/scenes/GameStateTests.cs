/*
 * Finds the game assembly's mutable static fields by reflection and checks them against the two
 * resets. For each field the main test resets, notes the value, lets Dirty change it, resets again
 * and asks SameState about the result; failures are gathered by name, so one run reports them
 * together. Other and Sample supply the replacement values. A second test takes the practical
 * view: it leaves changes behind in one CombatGame and looks for them in the next.
 */
using System.Linq.Expressions;
using System.Reflection;
using System.Runtime.CompilerServices;
using Kestrelon.Game.Tests.Combat;
using NetWork;

namespace Kestrelon.Game.Tests.Core;

/// <summary>
/// Every mutable static of the game is put back by <see cref="GameState.Reset"/> or
/// <see cref="GameState.DropCaches"/>: each one is set to another value (or given one more element), the
/// resets run, and it must be as they left it.
/// </summary>
public class GameStateTests
{
    /// <summary>
    /// DeclaredOnly keeps inherited members out, so a field is listed under the type that declares
    /// it; generic bases are added separately in MutableStatics.
    /// </summary>
    private const BindingFlags Statics = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    [Fact]
    public void Every_mutable_static_of_the_game_is_put_back_by_the_reset()
    {
        // The list is completed before anything is changed, because the search reads the current
        // values of read-only fields.
        var fields = MutableStatics().ToList();
        // These two checks guard the search itself: if it found nothing, the loop would have
        // nothing to fail on. One is a plain static field, the other lives on a constructed
        // generic base.
        Assert.Contains(typeof(TheLevel).GetField(nameof(TheLevel.Instance)), fields);
        Assert.Contains(fields, f => f.DeclaringType == typeof(InstanceMonoBase<TheDataManager>));
        var missing = new List<string>();
        try
        {
            foreach (var field in fields)
            {
                // Resetting first makes the noted value the one the resets produce, and keeps a
                // change made to an earlier field from affecting this one.
                ResetAll();
                var before = field.GetValue(null);
                if (!Dirty(field, before))
                {
                    missing.Add($"{Name(field)}: the test cannot make another value of {field.FieldType.Name}; give it a type it can (a class, a primitive, an enum, a collection with Add)");
                    continue;
                }

                ResetAll();
                if (!SameState(field, before, field.GetValue(null)))
                {
                    missing.Add(Name(field));
                }
            }
        }
        finally
        {
            // Runs even when reflection throws halfway, so that nulls and sample objects do not
            // stay in the statics for later tests.
            ResetAll();
        }

        Assert.True(
            missing.Count == 0,
            "These statics keep their value across a game reset:\n  " + string.Join("\n  ", missing) + "\n"
            + "Put each back in src/Kestrelon.Game/scenes/GameState.cs: game state in GameState.Reset(), "
            + "something loaded once and rebuilt on its next use in GameState.DropCaches(). "
            + "A value that never changes after start-up can be const or readonly instead "
            + "(a table: an array, FrozenSet or IReadOnlyList).");
    }

    [Fact]
    public void A_reset_game_runs_a_level_as_a_fresh_one_does()
    {
        // What a previous game leaves behind must not reach the next one.
        using (var first = new CombatGame())
        {
            // Three kinds of leftovers are made: a tower in the level, a plain static flag and an
            // entry in a static collection.
            first.Build(TOWER.tower_archer);
            FunctionDefine.isPayCenter = true;
            WebPipeManager.uniqueAPIs.Add("charge/mall");
        }

        // No reset is called in this test, so the clean state has to come from disposing the first
        // game or from making the second.
        using var second = new CombatGame();
        Assert.False(FunctionDefine.isPayCenter);
        Assert.Empty(WebPipeManager.uniqueAPIs);
        Assert.Equal(TheGameStatusManager.GAME_STATUS.Playing, TheGameStatusManager.CURRENT_STATUS);
        Assert.Null(second.TowerAt(second.Spots()[0].Transform.Position));
    }

    private static void ResetAll()
    {
        GameState.Reset();
        GameState.DropCaches();
    }

    private static string Name(FieldInfo f)
    {
        var owner = f.DeclaringType!;
        // Turns reflection names into source-like ones: InstanceMonoBase`1 over TheDataManager
        // reads InstanceMonoBase<TheDataManager>.
        var type = owner.IsConstructedGenericType
            ? owner.Name[..owner.Name.IndexOf('`', StringComparison.Ordinal)] + "<" + string.Join(", ", owner.GetGenericArguments().Select(a => a.Name)) + ">"
            : owner.FullName;
        // The backing field of an auto-property is called <Instance>k__BackingField; the part
        // between the angle brackets is the property's name.
        var name = f.Name.StartsWith('<') ? f.Name[1..f.Name.IndexOf('>', StringComparison.Ordinal)] : f.Name;
        return type + "." + name;
    }

    /// <summary>Writable statics, and read-only ones that hold a collection someone can add to.</summary>
    private static IEnumerable<FieldInfo> MutableStatics()
    {
        var game = typeof(GameState).Assembly;
        // Types the compiler makes, such as closure classes, hold cached delegates and no game
        // state.
        var types = game.GetTypes().Where(t => !t.IsDefined(typeof(CompilerGeneratedAttribute)) && !t.Name.StartsWith('<')).ToList();

        // Statics of a generic base live once per construction: check the constructions the game uses.
        var constructed = types
            .SelectMany(t => BaseTypes(t))
            .Where(b => b.IsConstructedGenericType && b.Assembly == game && !b.ContainsGenericParameters)
            .Distinct();
        // An open generic type has no static values to read, so those are left out and their
        // closed constructions, collected above from the base classes, are searched in their
        // place.
        foreach (var t in types.Where(t => !t.ContainsGenericParameters).Concat(constructed))
        {
            foreach (var f in t.GetFields(Statics))
            {
                // && binds tighter than ||: constants are skipped, and so are compiler-generated
                // fields unless they back an auto-property, which is as mutable as a written
                // field.
                if (f.IsLiteral || f.IsDefined(typeof(CompilerGeneratedAttribute)) && !f.Name.EndsWith("k__BackingField", StringComparison.Ordinal))
                {
                    continue;
                }

                // A writable field counts whatever it holds. A read-only one is judged by its
                // current value, and reading that also runs the type's static initializer if it
                // has not run yet.
                if (!f.IsInitOnly || IsGrowable(f.GetValue(null)))
                {
                    yield return f;
                }
            }
        }
    }

    private static IEnumerable<Type> BaseTypes(Type t)
    {
        for (var b = t.BaseType; b is not null; b = b.BaseType)
        {
            yield return b;
        }
    }

    /// <summary>
    /// An array has a fixed length and null holds nothing to add to, so neither counts. Anything
    /// else needs a public Add, an integer Count and no claim to be read-only.
    /// </summary>
    private static bool IsGrowable(object? value) => value switch
    {
        null or Array => false,
        _ => AddMethod(value.GetType()) is not null && CountOf(value) is not null && !IsReadOnlyCollection(value),
    };

    /// <summary>
    /// IsReadOnly is often implemented explicitly, so it is read through the ICollection&lt;&gt;
    /// interface. This keeps out ImmutableList, whose public Add returns a new list and leaves the
    /// old one as it was. A type without that interface passes as not read-only.
    /// </summary>
    private static bool IsReadOnlyCollection(object value) =>
        value.GetType().GetInterfaces()
            .Where(i => i.IsGenericType && i.GetGenericTypeDefinition() == typeof(ICollection<>))
            .Select(i => (bool)i.GetProperty(nameof(ICollection<int>.IsReadOnly))!.GetValue(value)!)
            .DefaultIfEmpty(false)
            .First();

    /// <summary>
    /// One parameter fits lists and sets, two fit the key and value of a dictionary.
    /// </summary>
    private static MethodInfo? AddMethod(Type t) =>
        t.GetMethods(BindingFlags.Public | BindingFlags.Instance).FirstOrDefault(m => m.Name == "Add" && m.GetParameters().Length is 1 or 2);

    private static int? CountOf(object value) => value.GetType().GetProperty("Count")?.GetValue(value) as int?;

    /// <summary>Sets the field to a value it did not have (a collection gets one more element); false when it cannot.</summary>
    private static bool Dirty(FieldInfo f, object? before)
    {
        if (f.IsInitOnly)
        {
            var add = AddMethod(before!.GetType())!;
            // The parameter's index goes into the text, so a dictionary of strings gets the key
            // reset-test-0 and the value reset-test-1.
            var args = add.GetParameters().Select((p, i) => Sample(p.ParameterType, "reset-test-" + i)).ToArray();
            if (args.Any(a => a is null))
            {
                return false;
            }

            var count = CountOf(before);
            add.Invoke(before, args);
            // A set that already holds the sample ignores the Add; the unchanged count then
            // reports that the field could not be altered.
            return CountOf(before) != count;
        }

        var other = Other(f.FieldType, before);
        // Null in place of null would change nothing. Null in place of an object is a real change,
        // and is how most filled references are altered.
        if (other is null && before is null)
        {
            return false;
        }

        f.SetValue(null, other);
        return true;
    }

    private static object? Other(Type t, object? before)
    {
        var nullable = Nullable.GetUnderlyingType(t);
        if (nullable is not null)
        {
            // Switches between having a value and having none: a null int? becomes 0, and one that
            // holds a number becomes null.
            return before is null ? Sample(nullable, "x") : null;
        }

        if (t.IsValueType)
        {
            // A boxed enum does not match the int pattern even when int underlies it, so it
            // reaches its own case. Adding one may give a number without a named member, which
            // Enum.ToObject accepts.
            return before switch
            {
                bool b => !b,
                int i => i + 1,
                long l => l + 1,
                float x => x + 1,
                double d => d + 1,
                Enum e => Enum.ToObject(t, Convert.ToInt64(e, System.Globalization.CultureInfo.InvariantCulture) + 1),
                _ => null,
            };
        }

        if (t == typeof(string))
        {
            // Joining to null yields just the suffix, so the result differs from a null string as
            // well as from a filled one.
            return before + "-reset-test";
        }

        return before is null ? Sample(t, "x") : null;
    }

    /// <summary>Some value of the type: a string, a number, an enum member, a do-nothing delegate, an object made without its constructor.</summary>
    private static object? Sample(Type t, string text)
    {
        if (t == typeof(string))
        {
            return text;
        }

        if (t.IsEnum)
        {
            var values = Enum.GetValues(t);
            return values.GetValue(values.Length - 1);
        }

        if (t.IsValueType)
        {
            return Activator.CreateInstance(t);
        }

        if (t.IsInterface)
        {
            // An interface slot gets an instance of a game class that implements it.
            var impl = typeof(GameState).Assembly.GetTypes()
                .FirstOrDefault(c => c is { IsClass: true, IsAbstract: false } && t.IsAssignableFrom(c) && c.GetConstructor(Type.EmptyTypes) is not null);
            return impl is null ? null : Activator.CreateInstance(impl);
        }

        if (typeof(Delegate).IsAssignableFrom(t))
        {
            var invoke = t.GetMethod("Invoke")!;
            var parameters = invoke.GetParameters().Select(p => Expression.Parameter(p.ParameterType)).ToArray();
            // Builds a delegate of exactly the requested type whose body is the default of its
            // return type: a Func<int, bool> returns false, and a void delegate does nothing.
            return Expression.Lambda(t, Expression.Default(invoke.ReturnType), parameters).Compile();
        }

        if (t.IsArray)
        {
            return Array.CreateInstance(t.GetElementType()!, 1);
        }

        if (t.IsAbstract || t.IsInterface)
        {
            return null;
        }

        // Skipping the constructor avoids needing arguments for it and any side effects it has on
        // other statics. The object serves only as something that is not null.
        return RuntimeHelpers.GetUninitializedObject(t);
    }

    private static bool SameState(FieldInfo f, object? before, object? after)
    {
        if (f.IsInitOnly)
        {
            return CountOf(after!) == CountOf(before!);
        }

        // For references, being set or unset is what counts: a field that was null after the first
        // reset has to be null again, and a filled one has to be filled.
        if (before is null || after is null)
        {
            return before is null && after is null;
        }

        // A reset may make a new object; it only has to be there again, not be the very same one.
        return f.FieldType.IsValueType || f.FieldType == typeof(string) ? Equals(before, after) : true;
    }
}
