/*
 * Compares the lives of pooled characters by reflection. LifeFields lists the fields to check,
 * Seen turns each into a comparable value, and Dirty fills it with something a fresh component
 * would not hold; after BeginNewLife the values must match the first snapshot. The remaining tests
 * take the normal route through CharacterDie, Attach and the object pools, and check that the same
 * component returns reset, leaves its queue, and lands in the right pool.
 */
using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;
using Restfield.Engine;
using Restfield.Game;
using Xunit;

namespace Restfield.Tests.Characters;

/// <summary>Pooled characters keep their component from one life to the next: a taken-over component must be
/// indistinguishable from a fresh one, field by field.</summary>
public class CharacterReuseTests : CharacterTest
{
    public static TheoryData<Type> Kinds => new() { typeof(WorshipAICharacter), typeof(CineraryCasketAI), typeof(MonsterCharacter), typeof(AICharacter) };

    // Every instance field from the kind down to Character; caches the component keeps on purpose are marked.
    static IEnumerable<FieldInfo> LifeFields(Type t)
    {
        // GetFields does not return the private fields of base classes, so the walk asks one type
        // at a time with DeclaredOnly. It stops at Component, leaving the engine's own fields out.
        for (; t != null && t != typeof(Component); t = t.BaseType)
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (f.GetCustomAttribute<LifeCacheAttribute>() == null) yield return f;
    }

    // Lists by their count (a fresh one is empty), everything else by value or identity.
    static object Seen(FieldInfo f, object owner)
    {
        var v = f.GetValue(owner);
        // Two lists are equal only if they are the same object, so the count is compared, whether
        // a reset clears the list or replaces it. Arrays also implement IList and are excluded,
        // which leaves them compared by identity.
        return v is IList list && !f.FieldType.IsArray ? "count " + list.Count : v;
    }

    // A value no fresh component has: a later reset that forgets the field leaves it showing.
    static void Dirty(FieldInfo f, object owner)
    {
        var t = f.FieldType;
        var v = f.GetValue(owner);
        if (v is IList list && !t.IsArray)
        {
            var item = t.GetGenericArguments()[0];
            // A null entry will do for reference types, since Seen looks only at the count.
            list.Add(item.IsValueType ? Activator.CreateInstance(item) : null);
            return;
        }
        // The order of the arms matters: bool, int, float and enums are value types too and must
        // be matched before the struct arm. An int of 0 becomes 7 and a float of 0 becomes 7.5.
        // The last arm creates an object without running a constructor, which is enough for an
        // identity comparison.
        object dirty = t switch
        {
            _ when t == typeof(bool) => !(bool)v,
            _ when t == typeof(int) => (int)v + 7,
            _ when t == typeof(float) => (float)v + 7.5f,
            _ when t.IsEnum => Enum.GetValues(t).Cast<object>().First(e => !e.Equals(v)),
            _ when t.IsArray => Array.CreateInstance(t.GetElementType(), 1),
            _ when t.IsValueType => DirtyStruct(t),
            _ => RuntimeHelpers.GetUninitializedObject(t),
        };
        f.SetValue(owner, dirty);
    }

    static object DirtyStruct(Type t)
    {
        // Kept boxed, because SetValue on an unboxed struct would change a temporary copy. The
        // struct needs at least one int or float field, or First throws.
        var box = Activator.CreateInstance(t);
        var inner = t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic).First(x => x.FieldType == typeof(int) || x.FieldType == typeof(float));
        inner.SetValue(box, inner.FieldType == typeof(int) ? (object)42 : 42f);
        return box;
    }

    /// <summary>
    /// Gives reflection a generic method to close over a kind known only at run time.
    /// </summary>
    static T Add<T>(GameObject go) where T : Character, new() => go.AddComponent<T>();

    [Theory]
    [MemberData(nameof(Kinds))]
    public void ATakenOverCharacter_HasEveryFieldOfAFreshOne_WhateverItsLastLifeLeft(Type kind)
    {
        BootStepped();
        var go = new GameObject(kind.Name);
        var c = (Character)typeof(CharacterReuseTests).GetMethod(nameof(Add), BindingFlags.Static | BindingFlags.NonPublic)!.MakeGenericMethod(kind).Invoke(null, new object[] { go });
        var fields = LifeFields(kind).ToList();
        Assert.Contains(fields, f => f.Name == "_queueRay"); // the walk reaches the base's private fields
        var fresh = fields.ToDictionary(f => f, f => Seen(f, c));

        // The component is dirtied and restarted without going through CharacterDie, so
        // BeginNewLife has to reset the fields on its own and cannot lean on clean-up at the end
        // of a life.
        foreach (var f in fields) Dirty(f, c);
        c.BeginNewLife();

        Assert.All(fields, f => Assert.True(Equals(fresh[f], Seen(f, c)), $"{kind.Name}.{f.Name} kept '{Seen(f, c)}' from its last life (fresh: '{fresh[f]}')"));
    }

    [Fact]
    public void ARecycledUnloader_ComesBackAsTheSameComponent_EqualToItsFirstLifeAtSpawn()
    {
        BootStepped();
        var m = Manager;
        var spawn = PointManager.Instance.AIBirthPoint1;
        var first = m.CreateAICharacter(spawn, 0);
        // The id is left out because the counter moves on, so the second life gets a new one.
        var fields = LifeFields(typeof(AICharacter)).Where(f => f.Name != nameof(Character.id)).ToList();
        var atSpawn = fields.ToDictionary(f => f, f => Seen(f, first));
        // The numbers are copied out now, because the record itself is altered below and is
        // compared by content, not by identity.
        var data = (first.m_CharacterData.moveSpeed, first.m_CharacterData.loadNum, first.m_CharacterData.goldBonus);

        first.isDischarge = false;
        first.m_CharacterData.loadNum = 0;
        first.m_CharacterData.price[1] = 9;
        // Lets the unloader's own updates change its fields as well before it dies.
        Host.Frames(5);
        first.CharacterDie();
        first.CharacterDie(); // a second end of the same life changes nothing
        Assert.Equal(1, AssetsPool.Instance().CountQueued("Doktor"));

        var next = m.CreateAICharacter(spawn, 0);
        Assert.Same(first, next);
        Assert.Same(next, m.CharacterDictionary[next.id]);
        Assert.All(fields.Where(f => f.Name != nameof(Character.m_CharacterData)),
            f => Assert.True(Equals(atSpawn[f], Seen(f, next)), $"{f.Name}: '{Seen(f, next)}', first life at spawn: '{atSpawn[f]}'"));
        Assert.Equal(data, (next.m_CharacterData.moveSpeed, next.m_CharacterData.loadNum, next.m_CharacterData.goldBonus));
        Assert.Equal(new int[3], next.m_CharacterData.price);
    }

    [Fact]
    public void APooledObject_KeepsOnlyTheBehaviourOfTheKindItIsTakenFor()
    {
        BootStepped();
        var go = new GameObject("look");
        var mourner = go.AddComponent<WorshipAICharacter>();
        var buyer = CharacterManager.Attach<CineraryCasketAI>(go); // not recycled: a fault, replaced with a warning
        Assert.False(mourner.IsAlive);
        buyer.isGo = true;
        // RecycleSelf is not public, hence the reflection. It marks the buyer as recycled but
        // leaves it on the object, so the next Attach of the same kind returns it with isGo reset.
        typeof(Character).GetMethod("RecycleSelf", BindingFlags.Instance | BindingFlags.NonPublic)!.Invoke(buyer, null);
        Assert.True(buyer.Recycled);

        var again = CharacterManager.Attach<CineraryCasketAI>(go);
        Assert.Same(buyer, again);
        Assert.False(again.isGo);
        var other = CharacterManager.Attach<WorshipAICharacter>(go);
        Assert.False(again.IsAlive); // still living its life: replaced
        Assert.Same(other, go.GetComponent<Character>());
        Assert.Single(go.GetComponents<Character>());
    }

    [Fact]
    public void AMournerResetWhileStillQueued_LeavesTheQueue_SoItsNextLifeIsQueuedOnce()
    {
        BootStepped();
        var m = Manager;
        // With the timer stopped, only the three mourners made here are in the queue.
        m.CancelInvoke();
        m.WorshipAICharacterQueue.Clear();
        m.CreateWorshipAICharacter();
        m.CreateWorshipAICharacter();
        m.CreateWorshipAICharacter();
        var queued = m.WorshipAICharacterQueue.ToArray();
        // Takes the middle one, so the check also proves that its neighbours stay and keep their
        // order.
        queued[1].CharacterDie();
        Assert.Equal(new[] { queued[0], queued[2] }, m.WorshipAICharacterQueue.ToArray());
    }

    [Fact]
    public void WarmedVisitorCopies_CarryAKeptMourner_WhichTheFirstMournerMadeFromThemTakesOver()
    {
        BootStepped();
        var kept = new Dictionary<GameObject, Character>();
        foreach (var look in new[] { "02", "03", "04", "05", "06" })
            foreach (var go in AssetsPool.Instance().ObjectPoolDictionary[look])
            {
                var c = go.GetComponent<Character>();
                Assert.True(c is WorshipAICharacter { Recycled: true }, $"copy of {look} carries {c}");
                kept[go] = c;
            }
        // Without any pooled copies the loop above would pass having checked nothing.
        Assert.NotEmpty(kept);
        var m = Manager;
        m.WorshipAICharacterQueue.Clear();
        m.CreateWorshipAICharacter();
        var mourner = m.WorshipAICharacterList[^1];
        // The map leads from the object to the component it carried in the pool, so this proves
        // that the component was reused and not replaced by a new one.
        Assert.Same(kept[mourner.gameObject], mourner);
        Assert.False(mourner.Recycled);
        Assert.True(mourner.isQueue);
        Assert.Equal(-1, mourner.tombstoneID);
    }

    [Fact]
    public void UrnBuyers_WearTheVisitorLooksFromPoolsOfTheirOwn_AndKeepTheirBehaviourThere()
    {
        BootStepped();
        var m = Manager;
        m.CancelInvoke();
        // Two generators with the same seed give the same sequence, so the test can foretell the
        // look. This holds only while the look is the first thing the manager draws.
        m.random = new Random(3);
        string look = GameFactory.Instance().GetCharacterName(new Random(3).Next(3, 8)); // the manager's first draw
        m.CineraryCasketAIList.Clear();
        m.CreateCineraryCasketAI();
        var buyer = m.CineraryCasketAIList[0];
        var go = buyer.gameObject;
        Assert.Equal(CharacterManager.UrnBuyerPool(look), go.name);
        Assert.NotNull(buyer.m_RayPos); // the look's own parts
        buyer.CharacterDie();
        // Buyers go back under a key of their own, so a mourner taking the plain look does not
        // receive an object that carries a buyer.
        Assert.Contains(go, AssetsPool.Instance().ObjectPoolDictionary[CharacterManager.UrnBuyerPool(look)]);
        Assert.DoesNotContain(go, AssetsPool.Instance().ObjectPoolDictionary[look]);
        Assert.Same(buyer, go.GetComponent<Character>());
        Assert.True(buyer.Recycled);
    }
}
