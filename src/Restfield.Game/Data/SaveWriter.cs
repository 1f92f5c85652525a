/*
 * Turns one GameData into a single JSON value on a writer the caller supplies. Write runs straight
 * down the record, and the sequence of its calls is the member order of the output. Nested
 * records, lists and number-keyed maps go through small helpers that put down the property name,
 * then either null or the brackets with the contents between them. The only state kept here is the
 * table of encoded names, which is fixed once the type is initialised. Nothing here flushes or
 * resets the writer, so the caller has to do that around the call.
 */
using System.Text.Json;

namespace Restfield.Game;

/// <summary>The save record written member by member into a reused <see cref="Utf8JsonWriter"/>: the same bytes as
/// the serializer (names, order, nulls and escaping are the writer's own, floats go through
/// <see cref="SaveFloatConverter.Format(float, Span{byte})"/>), without the serializer's per-call state, which the game
/// paid on every payout. A member added to the record must be added here too: the save tests compare the two forms
/// over a full record, so a member missing here fails them.</summary>
static class SaveWriter
{
    /// <summary>
    /// Encodes a name to escaped UTF-8 once, at type initialisation, so that writing a member later
    /// only copies bytes.
    /// </summary>
    static JsonEncodedText N(string name) => JsonEncodedText.Encode(name);

    /// <summary>
    /// The strings must match the record's field names in spelling and case, "weapponGrade"
    /// included, because SaveSalvage finds fields by exact name and ignores unknown ones. One entry
    /// can serve several objects: Price is used in both offices and in every unlock entry, and
    /// Ordinary, Rare and VeryRare in both the currency and the weapon upgrade record.
    /// </summary>
    static readonly JsonEncodedText
        OneGame = N("oneGame"), IsPiggyBank = N("isPiggyBank"), IsWorldMap = N("isWorldMap"), IsWitchHat = N("isWitchHat"),
        IsCarryAI = N("isCarryAI"), IsInterstitial = N("isInterstitial"), IsPet = N("isPet"),
        CurrencyData = N("currencyData"), Gold = N("gold"), Ordinary = N("ordinary"), Rare = N("rare"), VeryRare = N("veryRare"),
        StaffOffice = N("staffOffice"), AISpeedLv = N("aISpeedLv"), AILoadLv = N("aILoadLv"), AICargoLv = N("aICargoLv"),
        HearseSpeedLv = N("hearseSpeedLv"), IsParking = N("isParking"), UpdateTime = N("updateTime"), Price = N("price"),
        IsStaffOffice = N("isStaffOffice"), ConveyorBeltNum = N("conveyorBeltNum"),
        BossOffice = N("bossOffice"), PlayerSpeedLv = N("playerSpeedLv"), PlayerLoadLv = N("playerLoadLv"),
        PlayerGoldLv = N("playerGoldLv"), SellingPrice = N("sellingPrice"), IsBossOffice = N("isBossOffice"), CemeteryNum = N("cemeteryNum"),
        GradeData = N("gradeData"), PlayerGrade = N("playerGrade"), WeapponGrade = N("weapponGrade"),
        OrdinaryMonsterGrade = N("ordinaryMonsterGrade"), ElitesMonsterGrade = N("elitesMonsterGrade"),
        BossMonsterGrade = N("bossMonsterGrade"), PlayExp = N("playExp"), DieNum = N("dieNum"),
        WeaponUpgradeData = N("weaponUpgradeData"),
        ConveyorBeltList = N("ConveyorBeltList"), CemeteryList = N("CemeteryList"),
        StaffOfficePrice = N("staffOfficePrice"), BossOfficePrice = N("bossOfficePrice"),
        CemeteryPrice = N("CemeteryPrice"), ConveyorBeltPrice = N("ConveyorBeltPrice"), PropsPriceDic = N("PropsPriceDic"),
        MoneyDic = N("MoneyDic"), IncineratorList = N("IncineratorList"), IsUnlock = N("isUnlock"), UnlockDataName = N("unlockData"),
        TaskDataList = N("TaskDataList"), IconName = N("IconName"), TaskName = N("TaskName"), MaxValue = N("MaxValue"),
        Schedule = N("Schedule"), Award = N("Award"), TaskState = N("TaskState"), TaskID = N("TaskID"), TargetTaskID = N("TargetTaskID"),
        ScheduleList = N("ScheduleList"), CemeteryDataList = N("CemeteryDataList"), Grade = N("grade"), Cost = N("cost");

    /// <summary>
    /// Needs a writer positioned where a value may start. Moving a call moves that member in the
    /// output, which breaks the byte match with the serializer.
    /// </summary>
    public static void Write(Utf8JsonWriter w, GameData d)
    {
        // A null record becomes the bare JSON value null, not an empty object.
        if (d == null) { w.WriteNullValue(); return; }
        w.WriteStartObject();
        w.WriteBoolean(OneGame, d.oneGame);
        w.WriteBoolean(IsPiggyBank, d.isPiggyBank);
        w.WriteBoolean(IsWorldMap, d.isWorldMap);
        w.WriteBoolean(IsWitchHat, d.isWitchHat);
        w.WriteBoolean(IsCarryAI, d.isCarryAI);
        w.WriteBoolean(IsInterstitial, d.isInterstitial);
        w.WriteBoolean(IsPet, d.isPet);

        // The lambda receives the writer as its own parameter instead of capturing it, which is
        // what lets it be static. It writes members only; Object adds the name and braces.
        Object(w, CurrencyData, d.currencyData, static (w, c) =>
        {
            Float(w, Gold, c.gold); Float(w, Ordinary, c.ordinary); Float(w, Rare, c.rare); Float(w, VeryRare, c.veryRare);
        });
        Object(w, StaffOffice, d.staffOffice, static (w, s) =>
        {
            w.WriteNumber(AISpeedLv, s.aISpeedLv); w.WriteNumber(AILoadLv, s.aILoadLv); w.WriteNumber(AICargoLv, s.aICargoLv);
            w.WriteNumber(HearseSpeedLv, s.hearseSpeedLv); w.WriteBoolean(IsParking, s.isParking); Float(w, UpdateTime, s.updateTime);
            w.WriteNumber(Price, s.price); w.WriteBoolean(IsStaffOffice, s.isStaffOffice); w.WriteNumber(ConveyorBeltNum, s.conveyorBeltNum);
        });
        Object(w, BossOffice, d.bossOffice, static (w, b) =>
        {
            w.WriteNumber(PlayerSpeedLv, b.playerSpeedLv); w.WriteNumber(PlayerLoadLv, b.playerLoadLv); w.WriteNumber(PlayerGoldLv, b.playerGoldLv);
            w.WriteNumber(Price, b.price); w.WriteNumber(SellingPrice, b.sellingPrice); w.WriteBoolean(IsBossOffice, b.isBossOffice);
            w.WriteNumber(CemeteryNum, b.cemeteryNum);
        });
        Object(w, GradeData, d.gradeData, static (w, g) =>
        {
            w.WriteNumber(PlayerGrade, g.playerGrade); w.WriteNumber(WeapponGrade, g.weapponGrade);
            w.WriteNumber(OrdinaryMonsterGrade, g.ordinaryMonsterGrade); w.WriteNumber(ElitesMonsterGrade, g.elitesMonsterGrade);
            w.WriteNumber(BossMonsterGrade, g.bossMonsterGrade); w.WriteNumber(PlayExp, g.playExp); w.WriteNumber(DieNum, g.dieNum);
        });
        Object(w, WeaponUpgradeData, d.weaponUpgradeData, static (w, u) =>
        {
            Float(w, Ordinary, u.ordinary); Float(w, Rare, u.rare); Float(w, VeryRare, u.veryRare);
        });

        Bools(w, ConveyorBeltList, d.ConveyorBeltList);
        Bools(w, CemeteryList, d.CemeteryList);
        // Unlock writes a value without a name, so the property name has to come first. These two
        // members hold the money already paid and are separate from the whole-number price inside
        // staffOffice and bossOffice.
        w.WritePropertyName(StaffOfficePrice); Unlock(w, d.staffOfficePrice);
        w.WritePropertyName(BossOfficePrice); Unlock(w, d.bossOfficePrice);
        UnlockByNumber(w, CemeteryPrice, d.CemeteryPrice);
        UnlockByNumber(w, ConveyorBeltPrice, d.ConveyorBeltPrice);

        w.WritePropertyName(PropsPriceDic);
        if (d.PropsPriceDic is { } props)
        {
            w.WriteStartObject();
            // Keys here are strings known only at run time, so the writer escapes them on each
            // call, unlike the names encoded in advance.
            foreach (var kv in props) { w.WritePropertyName(kv.Key); Unlock(w, kv.Value); }
            w.WriteEndObject();
        }
        else w.WriteNullValue();

        w.WritePropertyName(MoneyDic);
        if (d.MoneyDic is { } money)
        {
            w.WriteStartObject();
            foreach (var kv in money) { NumberName(w, kv.Key); w.WriteNumberValue(kv.Value); }
            w.WriteEndObject();
        }
        else w.WriteNullValue();

        Objects(w, IncineratorList, d.IncineratorList, static (w, inc) =>
        {
            w.WriteBoolean(IsUnlock, inc.isUnlock);
            w.WritePropertyName(UnlockDataName); Unlock(w, inc.unlockData);
        });
        Objects(w, TaskDataList, d.TaskDataList, static (w, t) =>
        {
            // A null IconName or TaskName is written as a JSON null, so the member is still
            // present.
            w.WriteString(IconName, t.IconName); w.WriteString(TaskName, t.TaskName);
            w.WriteNumber(MaxValue, t.MaxValue); w.WriteNumber(Schedule, t.Schedule); w.WriteNumber(Award, t.Award);
            // The state is stored as its number, for example 3 for RECEIVE, so renumbering
            // TaskState would change the meaning of existing saves.
            w.WriteNumber(TaskState, (int)t.TaskState); w.WriteNumber(TaskID, t.TaskID); w.WriteNumber(TargetTaskID, t.TargetTaskID);
        });

        w.WritePropertyName(ScheduleList);
        // A null list gives null and an empty one gives [], so the two stay distinct in the save.
        if (d.ScheduleList is { } schedule)
        {
            w.WriteStartArray();
            foreach (int v in schedule) w.WriteNumberValue(v);
            w.WriteEndArray();
        }
        else w.WriteNullValue();

        Objects(w, CemeteryDataList, d.CemeteryDataList, static (w, cd) => { w.WriteNumber(Grade, cd.grade); Float(w, Cost, cd.cost); });
        w.WriteEndObject();
    }

    // A nested record: null stays null. The writers are static lambdas, made once.
    static void Object<T>(Utf8JsonWriter w, JsonEncodedText name, T value, Action<Utf8JsonWriter, T> write) where T : class
    {
        // The name goes out before the null check, so a null record still appears as a member with
        // the value null.
        w.WritePropertyName(name);
        if (value == null) { w.WriteNullValue(); return; }
        w.WriteStartObject();
        write(w, value);
        w.WriteEndObject();
    }

    // A list of records: null stays null, so does each null item. The writers are static lambdas, made once.
    static void Objects<T>(Utf8JsonWriter w, JsonEncodedText name, List<T> list, Action<Utf8JsonWriter, T> write) where T : class
    {
        w.WritePropertyName(name);
        if (list == null) { w.WriteNullValue(); return; }
        w.WriteStartArray();
        foreach (var item in list)
        {
            // A null item still takes its place in the array, so the entries after it keep their
            // indexes.
            if (item == null) { w.WriteNullValue(); continue; }
            w.WriteStartObject();
            write(w, item);
            w.WriteEndObject();
        }
        w.WriteEndArray();
    }

    /// <summary>
    /// Format fills the stack buffer and returns the byte count, and only that slice is written.
    /// The text must fit in 40 bytes and be one complete JSON value, because validation is switched
    /// off for it.
    /// </summary>
    static void Float(Utf8JsonWriter w, JsonEncodedText name, float value)
    {
        w.WritePropertyName(name);
        Span<byte> buf = stackalloc byte[40];
        w.WriteRawValue(buf[..SaveFloatConverter.Format(value, buf)], skipInputValidation: true);
    }

    /// <summary>
    /// Writes the value only, either null or an object with the single member price. Each caller
    /// writes the property name or map key just before.
    /// </summary>
    static void Unlock(Utf8JsonWriter w, UnlockData u)
    {
        if (u == null) { w.WriteNullValue(); return; }
        w.WriteStartObject();
        Float(w, Price, u.price);
        w.WriteEndObject();
    }

    /// <summary>
    /// Entries are identified only by position, so the list is written in full and in order, as in
    /// [true,false,true].
    /// </summary>
    static void Bools(Utf8JsonWriter w, JsonEncodedText name, List<bool> list)
    {
        w.WritePropertyName(name);
        if (list == null) { w.WriteNullValue(); return; }
        w.WriteStartArray();
        foreach (bool v in list) w.WriteBooleanValue(v);
        w.WriteEndArray();
    }

    /// <summary>
    /// JSON has no number keys, so the map becomes an object: an entry under 3 is written as "3"
    /// followed by its unlock object, or by null when the value is null. Entries follow the
    /// dictionary's enumeration order.
    /// </summary>
    static void UnlockByNumber(Utf8JsonWriter w, JsonEncodedText name, Dictionary<int, UnlockData> dic)
    {
        w.WritePropertyName(name);
        if (dic == null) { w.WriteNullValue(); return; }
        w.WriteStartObject();
        foreach (var kv in dic) { NumberName(w, kv.Key); Unlock(w, kv.Value); }
        w.WriteEndObject();
    }

    // Number keys are written as their invariant digits, as the serializer writes them.
    static void NumberName(Utf8JsonWriter w, int key)
    {
        // The longest int, -2147483648, takes 11 bytes, so 12 always suffice and the result of
        // TryFormat need not be checked. SaveSalvage parses these keys with the invariant culture
        // too.
        Span<byte> buf = stackalloc byte[12];
        key.TryFormat(buf, out int n, default, System.Globalization.CultureInfo.InvariantCulture);
        w.WritePropertyName(buf[..n]);
    }
}
