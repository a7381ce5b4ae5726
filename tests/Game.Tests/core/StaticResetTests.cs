/*
 * Changes the game assembly's static fields by reflection, resets the engine and checks that they
 * are back at their start values. Statics picks the fields, Other makes a different value for a
 * writable one, and Grow adds an entry to a collection held in a read-only one. The baseline is
 * read after a first reset, the changes are followed by a second, and fields that leaked or could
 * not be changed are reported by name. A second test follows a few known statics through a reset
 * by hand.
 */
using System.Linq.Expressions;
using System.Reflection;
using System.Runtime.CompilerServices;
using Mindpaw.Engine;
using Ostrevane;
using Xunit;

namespace Game.Tests;

/// <summary>
/// Every mutable static of the game comes back to its start value when the engine resets, so nothing one test
/// sets leaks into the next. A static without a reset registered beside it fails here by name.
/// </summary>
public class StaticResetTests : GameTest
{
    // not game state: the save workers' queue (they may still run when a test ends) and a cache of reflected fields
    static readonly HashSet<string> NotState = ["Ostrevane.SaveSystem.SaveFileWriter._files", "Ostrevane.SaveSystem.SaveJson._fields"];

    static readonly Assembly GameAssembly = typeof(GameManager).Assembly;

    /// <summary>
    /// Constants are left out because they cannot change, and read-only fields count only if they
    /// hold a collection that can grow. Types with a '&lt;' in their name or the generated
    /// attribute are the compiler's own, and open generic types have no static value to read.
    /// </summary>
    static IEnumerable<FieldInfo> Statics() =>
        from t in GameAssembly.GetTypes()
        where !t.IsGenericTypeDefinition && t.GetCustomAttribute<CompilerGeneratedAttribute>() is null && !t.Name.Contains('<')
        from f in t.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
        where !f.IsLiteral && !NotState.Contains($"{t.FullName}.{f.Name}")
        where !f.IsInitOnly || IsGrowable(f.FieldType)
        select f;

    /// <summary>
    /// The "is var d" part always matches and only names the generic definition for the
    /// comparisons. Other collection types in read-only fields are not checked.
    /// </summary>
    static bool IsGrowable(Type t) => t.IsGenericType && t.GetGenericTypeDefinition() is var d
        && (d == typeof(List<>) || d == typeof(HashSet<>) || d == typeof(Stack<>) || d == typeof(Queue<>) || d == typeof(Dictionary<,>));

    /// <summary>
    /// NotState and the final check for a known field use this same form, so they must change
    /// together.
    /// </summary>
    static string Name(FieldInfo f) => $"{f.DeclaringType!.FullName}.{f.Name}";

    /// <summary>A value unlike <paramref name="start"/>, or null when the test cannot make one.</summary>
    static object? Other(Type type, object? start)
    {
        var under = Nullable.GetUnderlyingType(type);
        // A null start gets a value built from the underlying type's default, so an empty int?
        // becomes 1. A start that has a value is changed to null.
        if (under is not null) return start is null ? Other(under, Activator.CreateInstance(under)) : null;
        if (type == typeof(bool)) return !(bool)start!;
        if (type.IsEnum)
        {
            var values = Enum.GetValues(type).Cast<object>().Where(v => !v.Equals(start)).ToArray();
            return values.Length > 0 ? values[0] : null;
        }
        // Goes through double so that one line serves the numeric types: 0 becomes 1 and 0.5
        // becomes 1.5.
        if (type.IsPrimitive) return Convert.ChangeType(Convert.ToDouble(start) + 1, type);
        if (type == typeof(string)) return (string?)start + "changed";
        if (type.IsValueType) return null;
        if (start is not null) return null; // set to null instead
        if (typeof(Delegate).IsAssignableFrom(type))
        {
            var invoke = type.GetMethod("Invoke")!;
            if (invoke.ReturnType != typeof(void)) return null;
            var args = invoke.GetParameters().Select(p => Expression.Parameter(p.ParameterType)).ToArray();
            // Builds an empty handler with the delegate's own parameters. Delegates that return a
            // value were turned away above.
            return Expression.Lambda(type, Expression.Empty(), args).Compile();
        }
        var concrete = type.IsAbstract ? GameAssembly.GetTypes().FirstOrDefault(t => type.IsAssignableFrom(t) && !t.IsAbstract && !t.IsInterface) : type;
        // The object is created without running a constructor, so making it has no side effects.
        // It only has to be non-null.
        return concrete is null || concrete.IsInterface ? null : RuntimeHelpers.GetUninitializedObject(concrete);
    }

    static void Grow(object collection)
    {
        var t = collection.GetType();
        var args = t.GetGenericArguments();
        // Dictionary keys must not be null, so strings and types get a real value and other
        // classes an object built without its constructor.
        object? Default(Type a) => a == typeof(string) ? "changed" : a == typeof(Type) ? typeof(object)
            : a.IsValueType ? Activator.CreateInstance(a) : a.IsAbstract || a.IsInterface ? AnyOf(a) : RuntimeHelpers.GetUninitializedObject(a);
        // an abstract key or item (a collider) takes a concrete type of its own assembly
        static object? AnyOf(Type a) => a.Assembly.GetTypes().FirstOrDefault(t => a.IsAssignableFrom(t) && !t.IsAbstract && !t.IsInterface) is { } c
            ? RuntimeHelpers.GetUninitializedObject(c) : null;
        // Two type arguments mean a dictionary. Otherwise the first method found among Add, Push
        // and Enqueue fits the list, set, stack or queue.
        if (args.Length == 2) t.GetMethod("Add")!.Invoke(collection, [Default(args[0]), Default(args[1])]);
        else (t.GetMethod("Add") ?? t.GetMethod("Push") ?? t.GetMethod("Enqueue"))!.Invoke(collection, [Default(args[0])]);
    }

    /// <summary>
    /// Null gives -1, so a missing collection is not mistaken for an empty one.
    /// </summary>
    static int CountOf(object? collection) => collection is null ? -1 : (int)collection.GetType().GetProperty("Count")!.GetValue(collection)!;

    [Fact]
    public void EveryMutableStaticIsBackAtItsStartValueAfterAReset()
    {
        // touching each type registers its resets, as its first use in a test would
        foreach (var t in GameAssembly.GetTypes().Where(t => !t.IsGenericTypeDefinition)) RuntimeHelpers.RunClassConstructor(t.TypeHandle);
        // The baseline is what a reset produces, not whatever the static constructors or an
        // earlier test left.
        EngineRuntime.Reset();

        var fields = Statics().ToList();
        var start = fields.ToDictionary(f => f, f => f.GetValue(null));
        // a collection kept in a read-only field is the same object before and after: compare its count
        var startCount = fields.Where(f => f.IsInitOnly).ToDictionary(f => f, f => CountOf(start[f]));
        var untested = new List<string>();
        try
        {
            foreach (var f in fields)
            {
                try
                {
                    if (f.IsInitOnly)
                    {
                        if (start[f] is { } collection) Grow(collection);
                        continue;
                    }
                    var changed = Other(f.FieldType, start[f]);
                    // Null is a real change for a field that started with a value, but not for one
                    // that was null already; that one is reported as untested.
                    if (changed is null && start[f] is null) { untested.Add(Name(f)); continue; }
                    f.SetValue(null, changed);
                }
                catch (Exception e) when (e is ArgumentException or TargetInvocationException or NotSupportedException)
                {
                    // Collected and not thrown, so one run names all such fields.
                    untested.Add($"{Name(f)} ({e.GetBaseException().Message})");
                }
            }

            EngineRuntime.Reset();

            var leaked = new List<string>();
            foreach (var f in fields)
            {
                var now = f.GetValue(null);
                // Value types and strings are compared by value. For other references only null or
                // not null counts, since a reset may build a new object.
                bool back = f.IsInitOnly ? CountOf(now) == startCount[f]
                    : f.FieldType.IsValueType || f.FieldType == typeof(string) ? Equals(now, start[f])
                    : (now is null) == (start[f] is null);
                if (!back) leaked.Add(Name(f));
            }
            Assert.True(leaked.Count == 0, "not reset by EngineRuntime.Reset: " + string.Join(", ", leaked));
            // A field the test cannot change fails too, so a static of a new kind needs support in
            // Other or Grow, or an entry in NotState.
            Assert.True(untested.Count == 0, "no test value for: " + string.Join(", ", untested));
            // Guards the filter itself: if Statics found nothing, the checks above would pass
            // without testing anything.
            Assert.Contains(fields, f => Name(f) == "Ostrevane.RewindStack.rewindAvailable");
        }
        finally
        {
            // Runs even after a failed assertion, so made-up values do not reach later tests.
            // Read-only fields cannot be assigned, so their collections are left to the reset.
            foreach (var f in fields.Where(f => !f.IsInitOnly)) f.SetValue(null, start[f]);
            EngineRuntime.Reset();
        }
    }

    [Fact]
    public void AStaticSetInOneEngineRunIsDefaultInTheNext()
    {
        RewindStack.holdRewind = true;
        PauseMenu.IsPaused = true;
        var splash = new GameObject("Splash").AddComponent<SplashScreenController>();
        // Adding the component has set this flag, so the reset has to undo a value the game itself
        // wrote.
        Assert.True(SplashScreenController.RUNNING);
        EngineRuntime.Reset();
        Assert.False(RewindStack.holdRewind);
        Assert.False(PauseMenu.IsPaused);
        Assert.False(SplashScreenController.RUNNING);
        Assert.Null(Singleton<SplashScreenController>.Instance);
        // The test still holds the reference, but the reset has ended the object's life in the
        // engine.
        Assert.False(splash.Alive());
    }
}
