using Restfield.Engine;

namespace Restfield.Game;

/// <summary>Fills the pools at boot with what a night of this map can ask for, so the first night takes ready
/// monsters, bars, effects and loot instead of building them mid-fight. A night releases one monster per body in the
/// cemeteries that have a night twin; sizing for every body a cemetery can hold covers a player who lets them all
/// come at once. The copies are built a little each frame after boot (<see cref="PoolWarmup"/>).</summary>
public static class NightWarmup
{
    /// <summary>Most monsters warmed, whatever the cemeteries hold.</summary>
    public const int MaxMonsters = 240;
    /// <summary>Effects, damage numbers and loot shown at once: deaths and hits come a few at a time.</summary>
    public const int EffectsAtOnce = 16, NumbersAtOnce = 48, LootAtOnce = 12, ShotsAtOnce = 8, SoundsAtOnce = 24;

    static readonly string[] ShotEffects = { "OpenFire", "BulletCasing", "SoftPunchMedium" };

    public readonly struct Sizes
    {
        public readonly int Ordinary, Elite, Boss;
        public Sizes(int ordinary, int elite, int boss) { Ordinary = ordinary; Elite = elite; Boss = boss; }
        public int Monsters => Ordinary + Elite + Boss;
    }

    /// <summary>The monsters of each kind a night of <paramref name="monsters"/> releases (every 30th a boss, every
    /// other 15th an elite).</summary>
    public static Sizes Split(int monsters)
    {
        monsters = Math.Clamp(monsters, 0, MaxMonsters);
        int boss = monsters / NightModeLogic.BossEvery;
        int elite = monsters / NightModeLogic.EliteEvery - boss;
        return new Sizes(monsters - elite - boss, elite, boss);
    }

    /// <summary>Bodies the night cemeteries can hold at most (each night pit releases its cemetery's bodies).</summary>
    public static int MostMonsters(GameManager gm)
    {
        if (gm == null) return 0;
        long n = 0;
        foreach (var night in gm.NightGravePitDictionary.Values)
            if (night?.m_CemeteryCapacity != null) n += Math.Max(0, night.m_CemeteryCapacity.GradeCapacity);
        return (int)Math.Min(n, MaxMonsters);
    }

    /// <summary>Warms the pools for a whole night of the map in play; returns the sizes it warmed to.</summary>
    public static Sizes Warm(GameManager gm)
    {
        var sizes = Split(MostMonsters(gm));
        if (sizes.Monsters == 0) return sizes;
        WarmMonsters(gm, sizes);
        // The gun's shots: bullets in the air, the flash, the casing and the hit's puff.
        Copies(Gun.BulletName, ShotsAtOnce, s_bullet);
        foreach (var fx in ShotEffects) Copies(fx, ShotsAtOnce);
        // One-per-fight pieces: the settlement's rows and cheer, the blood bag.
        Copies("BootyItem", 3);
        Copies("Victory", 1);
        Copies(BloodBag.Name, 1, s_bloodBag);
        Copies("BloodBagEffect", 1);
        CharacterManager.Instance?.Player?.PrepareTargetRing();
        AudioManager.Instance?.WarmMultipleSources(SoundsAtOnce);
        WarmTexts(gm, sizes.Monsters);
        return sizes;
    }

    /// <summary>The texts a night shows: the monsters-left counter and every damage number the tables can deal (each
    /// player level with each gun, with and without the pet; each monster row's attack), so a level gained mid-fight
    /// shows its numbers without making them.</summary>
    static void WarmTexts(GameManager gm, int monsters)
    {
        for (int n = 0; n <= monsters; n++) TextFormats.Counted("X ", n);
        var p = gm.M_PropertyData;
        if (p == null) return;
        if (p.PlayerAttributeList != null && p.WeapponAttributeList != null)
            foreach (var player in p.PlayerAttributeList)
                foreach (var gun in p.WeapponAttributeList)
                {
                    TextFormats.Hit(Gun.BulletDamage(player.attack, gun, pet: false));
                    TextFormats.Hit(Gun.BulletDamage(player.attack, gun, pet: true));
                }
        foreach (var rows in new[] { p.OrdinaryMonsterAttributeList, p.ElitesMonsterAttributeList, p.BossMonsterAttributeList })
            if (rows != null)
                foreach (var m in rows) TextFormats.Hit(m.attack * m.attackFactor);
    }

    /// <summary>A cemetery built in play: the pools grow to what the night with its night twin can ask for.</summary>
    public static void WarmForPit(GameManager gm, GravePit pit)
    {
        if (gm == null || pit == null || !gm.NightGravePitDictionary.ContainsKey(pit.id)) return;
        Warm(gm);
    }

    // Each target counts what waits in the pool and what is still to be built, so warming again only tops up.
    static void WarmMonsters(GameManager gm, Sizes sizes)
    {
        var p = gm.M_PropertyData;
        var g = gm.M_GameData?.gradeData;
        if (p == null || g == null) return;
        Copies(Look(p.OrdinaryMonsterAttributeList, g.ordinaryMonsterGrade), sizes.Ordinary, s_keepMonster);
        Copies(Look(p.ElitesMonsterAttributeList, g.elitesMonsterGrade), sizes.Elite, s_keepMonster);
        Copies(Look(p.BossMonsterAttributeList, g.bossMonsterGrade), sizes.Boss, s_keepMonster);
        // Every monster up carries a health bar.
        Copies("HealthBar", sizes.Monsters);
        // Birth and death shows, damage numbers, loot flying to the player.
        Copies("MonsterDeath", Math.Min(sizes.Monsters, EffectsAtOnce));
        Copies(FloatTextManager.AssetName, Math.Min(sizes.Monsters, NumbersAtOnce));
        foreach (var key in LootKeys) Copies(key, Math.Min(sizes.Monsters, LootAtOnce));
    }

    static readonly string[] LootKeys = { Purse.Ordinary, Purse.Rare, Purse.VeryRare };

    // The look of the stored grade (a later grade's look, if it differs, is built when a night first needs it).
    static string Look(List<MonsterAttribute> rows, int grade)
        => rows == null || rows.Count == 0 ? null : rows[Math.Clamp(grade, 0, rows.Count - 1)].exterior;

    static readonly Action<GameObject> s_keepMonster = go =>
    {
        if (go.GetComponent<Character>() != null) return;
        var monster = go.AddComponent<MonsterCharacter>();
        monster.KeepForFirstLife();
        monster.PrepareCaches();
    };

    static readonly Action<GameObject> s_bloodBag = go => { if (go.GetComponent<BloodBag>() == null) go.AddComponent<BloodBag>(); };

    static readonly Action<GameObject> s_bullet = go => (go.GetComponent<Bullet>() ?? go.AddComponent<Bullet>()).Prepare();

    static void Copies(string name, int count, Action<GameObject> ready = null)
    {
        if (count <= 0 || !GameFactory.Instance().IsKnownAsset(name)) return;
        PoolWarmup.QueueCopies(name, count, ready);
    }
}
