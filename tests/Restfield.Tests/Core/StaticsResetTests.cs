using System.Collections;
using System.Linq.Expressions;
using System.Reflection;
using System.Runtime.CompilerServices;
using Restfield.Engine;
using Restfield.Game;
using Xunit;

namespace Restfield.Tests.Core;

/// <summary>Tests start clean because every process-wide static drops its state on <see cref="Runtime.ResetAll"/>,
/// not because each test remembers what the one before it touched.</summary>
public class StaticsResetTests : GameTest
{
    // Built once from code or shipped files and the same on every run, so not state a test can leave behind.
    static readonly HashSet<string> Content = new(StringComparer.Ordinal)
    {
        "MapLayout.Cache", "MeshCache.s_meshes",
        "CharacterAnimators.s_boss", "CharacterAnimators.s_doktor", "CharacterAnimators.s_mourner", "CharacterAnimators.s_staff",
        "CharacterAnimators.s_soul", "CharacterAnimators.s_adDoktor", "CharacterAnimators.s_digger",
        "ClipLibrary.s_clips", "ClipLibrary.s_buildMs",
        // The test host's own choice, made again after every reset.
        "Log.EchoToConsole",
    };

    static IEnumerable<Type> TypesWithStatics()
    {
        foreach (var asm in new[] { typeof(Runtime).Assembly, typeof(GameManager).Assembly })
            foreach (var t in asm.GetTypes())
            {
                if (t.IsDefined(typeof(CompilerGeneratedAttribute)) || t.IsInterface) continue;
                if (!t.IsGenericTypeDefinition) { yield return t; continue; }
                // Generic singletons keep one static per closed type: check the ones the game closes.
                if (t.GetGenericArguments().Length != 1) continue;
                foreach (var sub in asm.GetTypes())
                    if (!sub.IsAbstract && !sub.IsGenericTypeDefinition && Closes(sub, t)) yield return t.MakeGenericType(sub);
            }
    }

    static bool Closes(Type sub, Type generic)
    {
        for (var b = sub.BaseType; b != null; b = b.BaseType)
            if (b.IsGenericType && b.GetGenericTypeDefinition() == generic && b.GetGenericArguments()[0] == sub) return true;
        return false;
    }

    /// <summary>The game's statics, and the engine's settings and hooks that anyone can write (the engine's own
    /// bookkeeping is its systems' business and has tests of its own).</summary>
    static IEnumerable<(string name, FieldInfo field)> StaticFields()
    {
        const BindingFlags flags = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        foreach (var t in TypesWithStatics())
            foreach (var f in t.GetFields(flags))
            {
                if (f.IsLiteral) continue;
                var name = $"{t.Name}.{f.Name}";
                if (Content.Contains(name)) continue;
                // A system hooked into the clock once per process stays hooked, as the clock's system list does.
                if (f.Name == "s_installed") continue;
                if (t.Assembly == typeof(GameManager).Assembly || Writable(t, f)) yield return (name, f);
            }
    }

    static bool Writable(Type t, FieldInfo f)
    {
        if (f.IsInitOnly) return false;
        if (f.IsPublic) return true;
        if (!f.Name.StartsWith('<')) return false;
        var prop = t.GetProperty(f.Name[1..f.Name.IndexOf('>')], BindingFlags.Static | BindingFlags.Public);
        return prop?.SetMethod?.IsPublic == true;
    }

    /// <summary>What a field holds, as far as a reset must bring it back: values and references as they are,
    /// collections behind a read-only field by their size.</summary>
    static Dictionary<string, object> Snapshot()
    {
        var d = new Dictionary<string, object>(StringComparer.Ordinal);
        foreach (var (name, f) in StaticFields())
        {
            object v;
            try { v = f.GetValue(null); } catch (TargetInvocationException) { continue; }
            if (f.IsInitOnly)
            {
                if (v is ICollection c) d[name] = ("count", c.Count);
                else if (v != null && v.GetType().GetProperty("Count")?.GetValue(v) is int n) d[name] = ("count", n);
            }
            else d[name] = v;
        }
        return d;
    }

    /// <summary>Writes something else into every writable flag, number, text and hook.</summary>
    static void Dirty()
    {
        foreach (var (_, f) in StaticFields())
        {
            if (!Writable(f.DeclaringType, f)) continue;
            var t = f.FieldType;
            object v = f.GetValue(null);
            object dirty = t == typeof(bool) ? !(bool)v
                : t == typeof(int) ? (int)v + 7
                : t == typeof(long) ? (long)v + 7
                : t == typeof(float) ? (float)v + 7f
                : t == typeof(string) ? (v as string) + "-dirty"
                : typeof(Delegate).IsAssignableFrom(t) && t != typeof(Delegate) && t != typeof(MulticastDelegate) ? NoOp(t)
                : null;
            if (dirty != null) f.SetValue(null, dirty);
        }
    }

    static Delegate NoOp(Type delegateType)
    {
        var invoke = delegateType.GetMethod("Invoke");
        var ps = invoke.GetParameters().Select(p => Expression.Parameter(p.ParameterType, p.Name)).ToArray();
        return Expression.Lambda(delegateType, Expression.Default(invoke.ReturnType), ps).Compile();
    }

    static bool Same(object a, object b)
    {
        if (a is ValueType || a is string || a is ITuple) return Equals(a, b);
        if (ReferenceEquals(a, b)) return true;
        // A fresh settings object is as good as the first, if it holds the same.
        if (a == null || b == null || a is Delegate || a.GetType() != b.GetType() || a.GetType().Namespace?.StartsWith("Restfield") != true) return false;
        return a.GetType().GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)
            .All(f => f.FieldType.IsValueType || f.FieldType == typeof(string) ? Equals(f.GetValue(a), f.GetValue(b)) : ReferenceEquals(f.GetValue(a), f.GetValue(b)));
    }

    [Fact]
    public void AfterAPlayedGameAndDirtiedHooks_EveryStaticIsBackWhereItStarted()
    {
        Runtime.ResetAll();
        var clean = Snapshot();
        Boot();
        Host.Frames(200);
        EventManager.Instance.AddEventListener(EventType.BURY, () => { });
        Dirty();
        Runtime.ResetAll();
        var after = Snapshot();

        var dirty = clean.Keys.Where(k => after.TryGetValue(k, out var v) && !Same(clean[k], v))
            .Select(k => $"{k}: {clean[k] ?? "null"} -> {after[k] ?? "null"}").ToList();
        Assert.True(dirty.Count == 0, "statics a reset leaves dirty:\n" + string.Join("\n", dirty));
    }
}
