using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.Loader;

namespace Ringfire.Game.Tests.Boot;

/// <summary>
/// Every static field of the game is back where the process starts it once <see cref="GameStatics.ResetAll"/>
/// has run after a stage and the lobby: a newcomer's static that nobody resets fails here, not in a later
/// test that happens to run after it. The starting values come from a second, untouched copy of the game
/// loaded on its own, whose type initializers are all that ran.
/// </summary>
public sealed class StaticStateTests : PlayTestBase
{
    private const int Depth = 4;

    [Fact]
    public void ResetAllPutsEveryStaticFieldBackToItsStartingValue()
    {
        // Dirty as much as a session does: a stage with its fight, pick-ups and popups, then the lobby.
        UserManager.SetMoney(MONEY_TYPE.GEM, 1000);
        GivenStage(13);
        UntilRunning();
        Host.StepSeconds(12f);
        Scene._playUI!.Exit();
        Host.Step();
        Time.TimeScale = 1f;
        SceneManager.LoadScene(LobbyScene.SCENE_NAME);
        Host.StepFrames(3);
        Host.Dispose();
        GameStatics.ResetAll();

        var pristine = new PristineGame();
        try
        {
            var differ = new List<string>();
            foreach (var field in StaticFields(typeof(GameStatics).Assembly).Concat(StaticFields(typeof(GameTables).Assembly)))
            {
                object? now = field.GetValue(null);
                if (field.GetCustomAttribute<WorldFreeCacheAttribute>() != null)
                {
                    if (HoldsWorldObject(now, Depth, new HashSet<object>(ReferenceEqualityComparer.Instance)))
                        differ.Add($"{Name(field)} is marked world-free but holds a world object");
                    continue;
                }
                object? start = pristine.Value(field);
                if (!Same(start, now, Depth, new HashSet<object>(ReferenceEqualityComparer.Instance)))
                    differ.Add($"{Name(field)}: starts as {Show(start)}, is {Show(now)} after the reset");
            }
            Assert.True(differ.Count == 0, "static state not reset:\n" + string.Join("\n", differ));
        }
        finally
        {
            pristine.Unload();
        }
    }

    private static string Name(FieldInfo f) => f.DeclaringType!.FullName + "." + f.Name;

    private static string Show(object? v) => v switch
    {
        null => "null",
        string s => "\"" + s + "\"",
        ICollection c => $"{v.GetType().Name} of {c.Count}",
        _ => v.ToString() ?? v.GetType().Name,
    };

    /// <summary>Static fields that hold state: not constants, nor the compiler's caches of lambdas.</summary>
    internal static IEnumerable<FieldInfo> StaticFields(Assembly assembly)
    {
        var types = new List<Type>();
        foreach (var t in assembly.GetTypes())
        {
            if (t.IsGenericTypeDefinition) continue;
            types.Add(t);
            // Generic bases of the assembly's own types hold statics per instantiation.
            for (var b = t.BaseType; b != null; b = b.BaseType)
                if (b.IsConstructedGenericType && b.Assembly == assembly && !types.Contains(b)) types.Add(b);
        }
        foreach (var t in types)
        {
            if (t.Name.Contains('<', StringComparison.Ordinal) || t.GetCustomAttribute<CompilerGeneratedAttribute>() != null) continue;
            foreach (var f in t.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsLiteral) continue;
                if (f.Name.Contains('<', StringComparison.Ordinal) && !f.Name.EndsWith(">k__BackingField", StringComparison.Ordinal)) continue;
                yield return f;
            }
        }
    }

    // Values of two copies of the game compared by what they hold, since their types are not the same types.
    private static bool Same(object? a, object? b, int depth, HashSet<object> seen)
    {
        if (a is null || b is null) return a is null && b is null;
        var ta = a.GetType();
        var tb = b.GetType();
        if (ta.FullName != tb.FullName) return false;
        if (a is string || ta.IsPrimitive || a is decimal) return a.Equals(b);
        if (ta.IsEnum) return Convert.ToInt64(a, null) == Convert.ToInt64(b, null);
        if (a is Type typeA) return typeA.FullName == ((Type)b).FullName;
        if (a is Delegate da) return da.Method.Name == ((Delegate)b).Method.Name && (da.Target is null) == (((Delegate)b).Target is null);
        // Values that say what they are (the protected numbers keep a random key beside the value).
        if (ta.IsValueType && ta.GetMethod("ToString", Type.EmptyTypes)!.DeclaringType == ta && IsEquatable(ta)) return a.ToString() == b.ToString();
        if (depth == 0 || !ta.IsValueType && !seen.Add(b)) return true;
        if (a is IEnumerable ea && b is IEnumerable eb)
        {
            var ia = ea.GetEnumerator();
            var ib = eb.GetEnumerator();
            while (true)
            {
                bool na = ia.MoveNext(), nb = ib.MoveNext();
                if (na != nb) return false;
                if (!na) return true;
                if (!Same(ia.Current, ib.Current, depth - 1, seen)) return false;
            }
        }
        foreach (var f in InstanceFields(ta))
        {
            var fb = InstanceFields(tb).First(x => x.Name == f.Name && x.DeclaringType!.FullName == f.DeclaringType!.FullName);
            if (!Same(f.GetValue(a), fb.GetValue(b), depth - 1, seen)) return false;
        }
        return true;
    }

    private static bool IsEquatable(Type t) =>
        t.GetInterfaces().Any(i => i.IsGenericType && i.GetGenericTypeDefinition() == typeof(IEquatable<>) && i.GetGenericArguments()[0] == t);

    private static IEnumerable<FieldInfo> InstanceFields(Type t)
    {
        for (var x = t; x != null && x != typeof(object); x = x.BaseType)
            foreach (var f in x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                yield return f;
    }

    private static bool HoldsWorldObject(object? v, int depth, HashSet<object> seen)
    {
        if (v is null || v is string || v.GetType().IsPrimitive || v.GetType().IsEnum) return false;
        if (v is GameObject || v is Component || v is World) return true;
        if (depth == 0 || !v.GetType().IsValueType && !seen.Add(v)) return false;
        if (v is IEnumerable e)
        {
            foreach (var item in e)
                if (HoldsWorldObject(item, depth - 1, seen)) return true;
            return false;
        }
        foreach (var f in InstanceFields(v.GetType()))
            if (HoldsWorldObject(f.GetValue(v), depth - 1, seen)) return true;
        return false;
    }

    /// <summary>A copy of the game and its engine in a context of their own, whose statics only their initializers set.</summary>
    private sealed class PristineGame
    {
        private readonly Context _context = new();

        public PristineGame()
        {
            _context.LoadFromAssemblyPath(typeof(GameStatics).Assembly.Location);
        }

        public object? Value(FieldInfo field)
        {
            var type = Resolve(field.DeclaringType!);
            RuntimeHelpers.RunClassConstructor(type.TypeHandle);
            var f = type.GetField(field.Name, BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)!;
            return f.GetValue(null);
        }

        private Type Resolve(Type t)
        {
            if (!t.IsConstructedGenericType) return Fresh(t).GetType(t.FullName!, throwOnError: true)!;
            var definition = Fresh(t).GetType(t.GetGenericTypeDefinition().FullName!, throwOnError: true)!;
            return definition.MakeGenericType(t.GetGenericArguments().Select(Resolve).ToArray());
        }

        // The fresh copy of the assembly a type of this run comes from (the game's or its data's).
        private Assembly Fresh(Type t) => _context.LoadFromAssemblyName(t.Assembly.GetName());

        public void Unload() => _context.Unload();

        private sealed class Context : AssemblyLoadContext
        {
            public Context() : base("pristine game", isCollectible: true)
            {
            }

            // The game's own assemblies come fresh; the runtime and the packages are shared.
            protected override Assembly? Load(AssemblyName name)
            {
                if (name.Name is null || !name.Name.StartsWith("Ringfire.", StringComparison.Ordinal)) return null;
                string path = Path.Combine(AppContext.BaseDirectory, name.Name + ".dll");
                return File.Exists(path) ? LoadFromAssemblyPath(path) : null;
            }
        }
    }
}
