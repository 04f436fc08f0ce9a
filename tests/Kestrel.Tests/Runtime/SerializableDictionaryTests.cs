/*
 * Pins how a map travels through JSON as two parallel arrays, m_keys and m_values, and is loaded
 * over an existing map. A load that fits replaces everything in m_dict and then sets both arrays
 * to null. A load whose arrays do not match, or that throws, leaves m_dict as it was.
 */
using Kestrel.Runtime;

namespace Kestrel.Tests.Runtime;

/// <summary>A named map with fixed type arguments, as the owners of lookup tables declare them.</summary>
public sealed class ScoreTable : SerializableDictionary<string, int>
{
}

public enum Slot
{
    Left,
    Right,
}

public sealed class SerializableDictionaryTests
{
    [Fact]
    public void Load_RepeatedKey_LaterValueWins_AndArraysAreDropped()
    {
        var map = new SerializableDictionary<string, int> { ["old"] = 7 };

        // The pairs are read in order, a=1, b=2, a=3, so the second "a" overwrites the first;
        // "old" is gone because a load replaces and does not merge.
        SerializableDictionaryJson.FromJsonOverwrite("""{"m_keys":["a","b","a"],"m_values":[1,2,3]}""", map);

        Assert.Equal(new Dictionary<string, int> { ["a"] = 3, ["b"] = 2 }, map.m_dict);
        Assert.Null(map.m_keys);
        Assert.Null(map.m_values);
    }

    /// <summary>
    /// The two numbers are the array lengths expected after the load, with -1 for an array that is
    /// null because the JSON lacks it.
    /// </summary>
    [Theory]
    [InlineData("""{"m_keys":["a","b","c"],"m_values":[1,2]}""", 3, 2)]
    [InlineData("""{"m_keys":["a","b","c"]}""", 3, -1)]
    [InlineData("""{"m_values":[1]}""", -1, 1)]
    public void Load_ArraysThatDoNotFit_KeepPreviousContentsAndTheArrays(string json, int keys, int values)
    {
        var map = new SerializableDictionary<string, int> { ["old"] = 7 };

        SerializableDictionaryJson.FromJsonOverwrite(json, map);

        Assert.Equal(new Dictionary<string, int> { ["old"] = 7 }, map.m_dict);
        Assert.Equal(keys, map.m_keys?.Length ?? -1);
        Assert.Equal(values, map.m_values?.Length ?? -1);
    }

    [Fact]
    public void Load_NullKeyOrWrongValueType_FailsAndKeepsContents()
    {
        var map = new SerializableDictionary<string, int> { ["old"] = 7 };

        Assert.Throws<InvalidOperationException>(() =>
            SerializableDictionaryJson.FromJsonOverwrite("""{"m_keys":["a",null],"m_values":[1,2]}""", map));
        Assert.Throws<ArgumentException>(() =>
            SerializableDictionaryJson.FromJsonOverwrite("""{"m_keys":["a"],"m_values":["one"]}""", map));

        // Checked after both failures, so neither may have cleared the map or stored a pair before
        // throwing.
        Assert.Equal(new Dictionary<string, int> { ["old"] = 7 }, map.m_dict);
    }

    [Fact]
    public void SaveThenLoad_NamedMap_GivesTheSameContents()
    {
        var map = new ScoreTable { ["a"] = 1, ["b"] = 2, ["c"] = 3 };

        var json = SerializableDictionaryJson.ToJson(map);
        var loaded = new ScoreTable();
        SerializableDictionaryJson.FromJsonOverwrite(json, loaded);

        // The exact text fixes the field names, their order and the pairing by position, which
        // saved data depends on.
        Assert.Equal("""{"m_keys":["a","b","c"],"m_values":[1,2,3]}""", json);
        Assert.Equal(map.m_dict, loaded.m_dict);
        Assert.Null(loaded.m_keys);
    }

    [Fact]
    public void SaveThenOverwrite_ReplacesTheContentsOfAnExistingMap()
    {
        // Covers an enum key and a float value; 0.25 is exact in binary, so plain equality is
        // enough.
        var saved = new SerializableDictionary<Slot, float> { [Slot.Right] = 0.25f };
        var target = new SerializableDictionary<Slot, float> { [Slot.Left] = 1f };

        SerializableDictionaryJson.FromJsonOverwrite(SerializableDictionaryJson.ToJson(saved), target);

        Assert.Equal(new Dictionary<Slot, float> { [Slot.Right] = 0.25f }, target.m_dict);
    }

    [Fact]
    public void MapOperations_FailLikeTheHashMap()
    {
        var map = new SerializableDictionary<string, int> { ["a"] = 1 };

        Assert.Throws<KeyNotFoundException>(() => map["missing"]);
        Assert.Throws<ArgumentException>(() => map.Add("a", 2));
        map["a"] = 5;
        // Removing a pair needs the value to match too: "a" now holds 5, so ("a", 1) removes
        // nothing and ("a", 5) does.
        Assert.False(map.Remove(new KeyValuePair<string, int>("a", 1)));
        Assert.True(map.Remove(new KeyValuePair<string, int>("a", 5)));
        Assert.Empty(map);
        Assert.False(map.IsReadOnly);
    }
}
