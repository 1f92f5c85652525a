using System.Collections;
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace Restfield.Game;

/// <summary>Reads what can be read of a save record that does not parse as a whole: a member of the wrong type,
/// a number out of range or a broken list entry costs that member (it keeps its first-game value), not the whole
/// game. Works member by member, down into nested records, lists and maps. Only well-formed JSON objects can be
/// read this way; anything else stays unreadable.</summary>
internal static class SaveSalvage
{
    const int MaxDepth = 4;

    /// <summary>The readable part of <paramref name="text"/>, or null when it is not a JSON object.
    /// <paramref name="lost"/> names every member that had to be left at its first-game value.</summary>
    public static GameData Recover(string text, out List<string> lost)
    {
        lost = new List<string>();
        JsonDocument doc;
        try { doc = JsonDocument.Parse(text); }
        catch (JsonException) { return null; }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return null;
            var record = (GameData)ReadObject(doc.RootElement, typeof(GameData), "", lost, 0);
            record.oneGame = false;
            return record;
        }
    }

    static bool TryWhole(JsonElement e, Type type, out object value)
    {
        value = null;
        JsonTypeInfo info = SaveJsonContext.Default.GetTypeInfo(type);
        if (info == null) return false;
        try { value = e.Deserialize(info); return true; }
        catch (Exception x) when (x is JsonException or InvalidOperationException or NotSupportedException or FormatException or OverflowException) { return false; }
    }

    /// <summary>True with the value when <paramref name="e"/> could be read as <paramref name="type"/> (wholly or in parts).</summary>
    static bool Read(JsonElement e, Type type, string path, List<string> lost, int depth, out object value)
    {
        if (TryWhole(e, type, out value)) return true;
        if (depth < MaxDepth)
        {
            if (e.ValueKind == JsonValueKind.Object && IsMap(type, out var keyType, out var valueType))
            { value = ReadMap(e, type, keyType, valueType, path, lost, depth); return true; }
            if (e.ValueKind == JsonValueKind.Array && IsList(type, out var itemType))
            { value = ReadList(e, type, itemType, path, lost, depth); return true; }
            if (e.ValueKind == JsonValueKind.Object && type.IsClass && type != typeof(string))
            { value = ReadObject(e, type, path, lost, depth); return true; }
        }
        lost.Add(path);
        return false;
    }

    static object ReadObject(JsonElement e, Type type, string path, List<string> lost, int depth)
    {
        var obj = Activator.CreateInstance(type);
        foreach (var p in e.EnumerateObject())
        {
            var field = type.GetField(p.Name, BindingFlags.Public | BindingFlags.Instance);
            if (field == null || field.IsInitOnly) continue; // unknown members are ignored, as by the parser
            string at = path.Length == 0 ? p.Name : path + "." + p.Name;
            if (Read(p.Value, field.FieldType, at, lost, depth + 1, out var v)) field.SetValue(obj, v);
        }
        return obj;
    }

    static object ReadList(JsonElement e, Type type, Type itemType, string path, List<string> lost, int depth)
    {
        var list = (IList)Activator.CreateInstance(type);
        int i = 0, dropped = 0;
        foreach (var x in e.EnumerateArray())
        {
            // An entry that cannot be read keeps its place with the type's default, so indexes still mean the same.
            var scratch = new List<string>();
            if (Read(x, itemType, $"{path}[{i}]", scratch, depth + 1, out var v)) list.Add(v);
            else { list.Add(itemType.IsValueType ? Activator.CreateInstance(itemType) : null); dropped++; }
            if (scratch.Count > 0 && lost.Count < 100) lost.AddRange(scratch.Take(3));
            i++;
        }
        if (dropped > 3) lost.Add($"{path}: {dropped} entries in all");
        return list;
    }

    static object ReadMap(JsonElement e, Type type, Type keyType, Type valueType, string path, List<string> lost, int depth)
    {
        var map = (IDictionary)Activator.CreateInstance(type);
        foreach (var p in e.EnumerateObject())
        {
            object key;
            if (keyType == typeof(string)) key = p.Name;
            else if (keyType == typeof(int) && int.TryParse(p.Name, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int k)) key = k;
            else { lost.Add($"{path}[{p.Name}]"); continue; }
            if (Read(p.Value, valueType, $"{path}[{p.Name}]", lost, depth + 1, out var v)) map[key] = v;
        }
        return map;
    }

    static bool IsList(Type t, out Type item)
    {
        item = null;
        if (!t.IsGenericType || t.GetGenericTypeDefinition() != typeof(List<>)) return false;
        item = t.GetGenericArguments()[0];
        return true;
    }

    static bool IsMap(Type t, out Type key, out Type value)
    {
        key = value = null;
        if (!t.IsGenericType || t.GetGenericTypeDefinition() != typeof(Dictionary<,>)) return false;
        var a = t.GetGenericArguments();
        key = a[0]; value = a[1];
        return true;
    }
}
