/*
 * Checks that the snapshot taken when the assembly loads can put the game's static state back. One
 * test compares the snapshot's list of fields with the list found by reflection; the other changes
 * each restorable static, resets, and compares both the fields and the statics part of the state
 * dump. Scribble changes one field, through AddItem for a collection and through Other for a
 * single value. These tests write to real process-wide statics, so they must not run beside tests
 * that use the game. A static of a new kind may need a new case in Other or AddItem.
 */
using System.Collections;
using System.Linq.Expressions;
using System.Reflection;
using System.Text.Json;
using ToyboxTown.Engine;
using ToyboxTown.Game;

namespace ToyboxTown.Tests.Game;

public sealed class GameStaticsTests
{
    [Fact]
    public void Every_static_field_of_the_game_is_one_the_reset_can_put_back()
    {
        Assert.True(GameStatics.AtStart.Unrestorable.Count == 0,
            "statics the test reset cannot put back:\n" + string.Join("\n", GameStatics.AtStart.Unrestorable));
        // A read-only field counts only if it holds a collection, whose contents can still change.
        // The sequences are compared in order, so the snapshot must list its fields as
        // StaticFields.Of does.
        Assert.Equal(StaticFields.Of(GameAssembly.Assembly).Where(f => !f.IsInitOnly || IsCollection(f.GetValue(null))),
            GameStatics.AtStart.Fields);
    }

    [Fact]
    public void The_reset_puts_back_every_static_the_dump_lists_after_each_was_changed()
    {
        // Starts from the loaded state, so that leftovers of an earlier test do not end up in the
        // first dump.
        GameStatics.Reset();
        var before = DumpedStatics();

        var changed = new List<string>();
        foreach (var field in StaticFields.Of(GameAssembly.Assembly))
            if (Scribble(field)) changed.Add(StaticFields.Name(field));
        // Every field the snapshot holds was changed: a reset that missed one would show below.
        Assert.Equal(GameStatics.AtStart.Fields.Select(StaticFields.Name).Order(), changed.Order());
        // If the changes did not show in the dump, the equality at the end would prove nothing.
        Assert.NotEqual(before, DumpedStatics());

        GameStatics.Reset();

        foreach (var field in GameStatics.AtStart.Fields)
        {
            var now = field.GetValue(null);
            var then = GameStatics.AtStart.ValueOf(field);
            // Collections are compared item by item, since equality on most of them only tells
            // whether it is the same instance. A string is enumerable too but is compared as one
            // value.
            if (then is IEnumerable items and not string) Assert.Equal(items.Cast<object>().ToList(), ((IEnumerable)now!).Cast<object>().ToList());
            else Assert.True(Equals(then, now), $"{StaticFields.Name(field)}: {now} after the reset, not {then}");
        }
        Assert.Equal(before, DumpedStatics()); // (the dump makes the game manager on first use, as play does)
    }

    private static string DumpedStatics()
    {
        using var host = new GameHost(new HeadlessBackend(), new HostOptions { Quiet = true });
        using var doc = JsonDocument.Parse(StateDump.ToBytes(host, GameAssembly.Assembly));
        return doc.RootElement.GetProperty("statics").GetRawText();
    }

    /// <summary>
    /// The generic interface is looked up by name because a type such as HashSet&lt;T&gt; does not
    /// implement the non-generic ICollection.
    /// </summary>
    private static bool IsCollection(object? value) => value is ICollection || value?.GetType().GetInterface("ICollection`1") != null;

    /// <summary>Gives a static a value other than the one it has (or one more item); false when it holds a plain read-only value.</summary>
    private static bool Scribble(FieldInfo field)
    {
        var value = field.GetValue(null);
        // Comes before the read-only check, because a read-only field still lets its collection be
        // changed in place.
        if (IsCollection(value))
        {
            AddItem(value!);
            return true;
        }
        if (field.IsInitOnly) return false;
        field.SetValue(null, Other(field.FieldType, value));
        // Catches a value from Other that equals the old one, which would make the reset look
        // right without being tested.
        Assert.False(Equals(value, field.GetValue(null)), $"{StaticFields.Name(field)} could not be changed");
        return true;
    }

    private static void AddItem(object collection)
    {
        switch (collection)
        {
            // Must come before the IList case: an array is an IList too, but its size is fixed and
            // Add would throw, so its first item is changed instead.
            case Array a when a.Length > 0: a.SetValue(Other(a.GetType().GetElementType()!, a.GetValue(0)), 0); break;
            case IDictionary d:
                // The key and value types come from the dictionary's own generic arguments; an int
                // key, for example, becomes 0 + 1 = 1.
                var kv = d.GetType().GetGenericArguments();
                d[Other(kv[0], null)!] = Other(kv[1], null);
                break;
            case IList l: l.Add(Other(l.GetType().GetGenericArguments()[0], null)); break;
            default:
                // Reached by sets and the like, which have no non-generic Add, so the method is
                // called by reflection.
                var element = collection.GetType().GetInterface("ICollection`1")!.GetGenericArguments()[0];
                collection.GetType().GetMethod("Add")!.Invoke(collection, [Other(element, null)]);
                break;
        }
    }

    /// <summary>
    /// Returns a value of the type that differs from the given one, trying simple types first: "ab"
    /// gives "ab*", null gives "*" for a string, true gives false and 4 gives 5. The order matters,
    /// as a nullable is itself a value type and has to be unwrapped before the struct case.
    /// </summary>
    private static object? Other(Type type, object? value)
    {
        if (type == typeof(string)) return (value as string) + "*";
        if (type == typeof(bool)) return !(bool)value!;
        if (type.IsEnum) return Enum.ToObject(type, Convert.ToInt64(value) + 1);
        if (type.IsPrimitive) return Convert.ChangeType(Convert.ToDouble(value ?? 0) + 1, type);
        if (Nullable.GetUnderlyingType(type) is { } inner) return Other(inner, value);
        if (type.IsValueType)
        {
            // A struct: its first field changed.
            var boxed = System.Runtime.CompilerServices.RuntimeHelpers.GetObjectValue(value ?? Activator.CreateInstance(type))!;
            var f = type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic).First();
            f.SetValue(boxed, Other(f.FieldType, f.GetValue(boxed)));
            return boxed;
        }
        // For a reference that is set, null is the simplest different value; everything below
        // handles a static that is null now.
        if (value != null) return null;
        if (typeof(Delegate).IsAssignableFrom(type))
        {
            // Builds a delegate with the right signature that ignores its arguments and returns
            // the default of its return type.
            var invoke = type.GetMethod("Invoke")!;
            var parameters = invoke.GetParameters().Select(p => Expression.Parameter(p.ParameterType)).ToArray();
            return Expression.Lambda(type, Expression.Default(invoke.ReturnType), parameters).Compile();
        }
        // Something of the field's type: the type itself, or a class of the engine or the game that is one, made
        // with no arguments or a name.
        var made = new[] { typeof(Component).Assembly, GameAssembly.Assembly }.SelectMany(a => a.GetTypes())
            .Prepend(type)
            .FirstOrDefault(t => type.IsAssignableFrom(t) && !t.IsAbstract && !t.IsInterface &&
                                 (t.GetConstructor(Type.EmptyTypes) ?? t.GetConstructor([typeof(string)])) != null);
        if (made != null)
            return made.GetConstructor(Type.EmptyTypes) != null ? Activator.CreateInstance(made) : Activator.CreateInstance(made, "scribbled");
        // Used only when neither assembly has a class implementing the interface that can be made
        // with no arguments or a name.
        if (type.IsInterface) return DispatchProxy.Create(type, typeof(DoesNothing));
        Assert.False(type.IsAbstract, $"no value of {type.Name} to change a static to");
        // Makes the object without running a constructor; that is enough, since it only has to
        // differ from null.
        return System.Runtime.CompilerServices.RuntimeHelpers.GetUninitializedObject(type);
    }

    /// <summary>Stands in for any interface a static may hold.</summary>
    public class DoesNothing : DispatchProxy
    {
        /// <summary>
        /// A value type needs a boxed default because null cannot be unboxed to it; void counts as
        /// a value type as well but cannot be created.
        /// </summary>
        protected override object? Invoke(MethodInfo? targetMethod, object?[]? args) =>
            targetMethod?.ReturnType is { IsValueType: true } t && t != typeof(void) ? Activator.CreateInstance(t) : null;
    }
}
