/*
 * Checks that JsonUtility keeps values through a write and a read, how it treats missing, unknown
 * and malformed input, and that overwriting an existing object either succeeds or leaves it
 * unchanged. Most tests turn an object into text and back, then compare members or compare the
 * text of both objects. Sample builds a new, filled Record on each call, so tests may change it
 * freely. The nested types at the end supply the shapes under test: fields beside a property,
 * nested lists, a struct and a positional record. No host is involved, so the class stands outside
 * the static state collection.
 */
using CsCheck;
using Engine.Serialization;

namespace Engine.Tests.Serialization;

public sealed class JsonUtilityTests
{
    /// <summary>
    /// Members are numbered from 0 in declaration order, and a test expects Fire to be written as
    /// 2, so reordering them breaks it.
    /// </summary>
    public enum Kind
    {
        None,
        Rubber,
        Fire,
    }

    [Fact]
    public void RoundTrip_KeepsFieldsPropertiesNestedListsAndArrays()
    {
        var original = Sample();

        var copy = JsonUtility.FromJson<Record>(JsonUtility.ToJson(original));

        Assert.Equal(original.Level, copy.Level);
        Assert.Equal(original.Big, copy.Big);
        Assert.Equal(original.Flag, copy.Flag);
        Assert.Equal(original.Kind, copy.Kind);
        Assert.Equal(original.Note, copy.Note);
        Assert.Equal(original.Counts, copy.Counts);
        Assert.Equal(original.Title, copy.Title);
        // Item is a class without value equality, so its members are compared as tuples.
        Assert.Equal(original.Items.Select(i => (i.Name, i.Weight)), copy.Items.Select(i => (i.Name, i.Weight)));
        Assert.Equal(original.Items[1].Tags, copy.Items[1].Tags);
        Assert.Equal(original.Single!.Name, copy.Single!.Name);
        // Comparing the text also catches what the member checks let through, such as a lost sign
        // on -0f, which compares equal to 0f.
        Assert.Equal(JsonUtility.ToJson(original), JsonUtility.ToJson(copy));
    }

    /// <summary>
    /// Names must keep their declared case, with no change to camel case, and enums go out by value
    /// instead of by name.
    /// </summary>
    [Fact]
    public void ToJson_UsesDeclaredNames_AndWritesEnumsAsNumbers()
    {
        string json = JsonUtility.ToJson(new Record { Level = 3, Kind = Kind.Fire, Title = "t" });

        Assert.Contains("\"Level\":3", json);
        Assert.Contains("\"Kind\":2", json);
        Assert.Contains("\"Title\":\"t\"", json);
        Assert.DoesNotContain("\"level\"", json);
    }

    /// <summary>
    /// Both sides are written in compact form before comparing, so only the values count and not
    /// the layout.
    /// </summary>
    [Fact]
    public void PrettyPrint_IsIndented_AndReadsBackToTheSameValue()
    {
        var original = Sample();

        string pretty = JsonUtility.ToJson(original, prettyPrint: true);

        Assert.Contains('\n', pretty);
        Assert.Equal(JsonUtility.ToJson(original), JsonUtility.ToJson(JsonUtility.FromJson<Record>(pretty)));
    }

    [Fact]
    public void FloatsAndDoubles_RoundTripBitForBit()
    {
        // Draws random bit patterns rather than numbers, so infinities, subnormals and NaN can all
        // turn up. Results are compared as bits because == would accept 0 for -0.
        Gen.Select(Gen.Int, Gen.Long).Sample((floatBits, doubleBits) =>
        {
            float f = BitConverter.Int32BitsToSingle(floatBits);
            double d = BitConverter.Int64BitsToDouble(doubleBits);
            var copy = JsonUtility.FromJson<Numbers>(JsonUtility.ToJson(new Numbers { Single = f, Double = d }));
            // NaN keeps being NaN; its payload has no JSON form.
            bool singleOk = float.IsNaN(f) ? float.IsNaN(copy.Single) : BitConverter.SingleToInt32Bits(copy.Single) == floatBits;
            bool doubleOk = double.IsNaN(d) ? double.IsNaN(copy.Double) : BitConverter.DoubleToInt64Bits(copy.Double) == doubleBits;
            return singleOk && doubleOk;
        }, iter: 5_000);
    }

    /// <summary>
    /// Fixed edge values that random patterns are unlikely to hit. Comparing bits makes the -0f row
    /// meaningful, and infinity must survive although JSON has no number for it.
    /// </summary>
    [Theory]
    [InlineData(-0f)]
    [InlineData(float.Epsilon)]
    [InlineData(float.MaxValue)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    [InlineData(0.1f)]
    public void SpecialFloats_RoundTripExactly(float value)
    {
        var copy = JsonUtility.FromJson<Numbers>(JsonUtility.ToJson(new Numbers { Single = value }));

        Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(copy.Single));
    }

    /// <summary>
    /// Title keeps the value from its property initialiser because the text does not name it. The
    /// unknown member holds a nested object and array, so the reader must skip the whole value, not
    /// just one token.
    /// </summary>
    [Fact]
    public void MissingMembers_KeepConstructorDefaults_AndUnknownMembersAreIgnored()
    {
        var record = JsonUtility.FromJson<Record>("{\"Level\":7,\"Unknown\":{\"x\":[1,2]}}");

        Assert.Equal(7, record.Level);
        Assert.Equal("untitled", record.Title);
        Assert.Empty(record.Items);
    }

    /// <summary>
    /// Score has no parameterless constructor, so reading must go through its positional one. Being
    /// a record it compares by value, which lets the lists be compared directly.
    /// </summary>
    [Fact]
    public void PositionalRecord_AndTopLevelList_RoundTrip()
    {
        var scores = new List<Score> { new("a", 1, 0.5f), new("b", -2, float.Epsilon) };

        var copy = JsonUtility.FromJson<List<Score>>(JsonUtility.ToJson(scores));

        Assert.Equal(scores, copy);
    }

    /// <summary>
    /// Covers broken syntax, members of the wrong type, an array where an object is needed, and a
    /// bare null, which is valid JSON but gives no Record. For a wrongly typed member the message
    /// must also hold its path, such as $.Level. ThrowsAny accepts subclasses of ArgumentException.
    /// </summary>
    [Theory]
    [InlineData("", "")]
    [InlineData("{", "")]
    [InlineData("{\"Level\":1,}", "")]
    [InlineData("{\"Level\":\"seven\"}", "$.Level")]
    [InlineData("{\"Items\":{}}", "$.Items")]
    [InlineData("[1,2]", "")]
    [InlineData("null", "null")]
    public void BadJson_ThrowsArgumentException_NamingTypeAndReason(string json, string reasonPart)
    {
        var error = Assert.ThrowsAny<ArgumentException>(() => JsonUtility.FromJson<Record>(json));

        Assert.Contains("Invalid JSON for Record", error.Message);
        Assert.Contains(reasonPart, error.Message);
    }

    /// <summary>
    /// Big and Items are not named in the text, so they keep their values; Items must even remain
    /// the same list instance, since other code may hold a reference to it.
    /// </summary>
    [Fact]
    public void Overwrite_ReplacesNamedMembersOnly()
    {
        var target = Sample();
        var keptItems = target.Items;

        JsonUtility.FromJsonOverwrite("{\"Level\":99,\"Title\":\"renamed\",\"Single\":{\"Name\":\"new\"}}", target);

        Assert.Equal(99, target.Level);
        Assert.Equal("renamed", target.Title);
        Assert.Equal("new", target.Single!.Name);
        Assert.Equal(123456789012L, target.Big);
        Assert.Same(keptItems, target.Items);
    }

    /// <summary>
    /// Each row offers a Level of 99 before the fault shows or inside the wrong shape. An overwrite
    /// that wrote members while still reading would leave 99 in place of 12, so the text must be
    /// fully checked before the target is touched.
    /// </summary>
    [Theory]
    [InlineData("{\"Level\":99,\"Big\":\"not a number\"}")]
    [InlineData("{\"Level\":99,")]
    [InlineData("[{\"Level\":99}]")]
    public void Overwrite_WithBadJson_ThrowsAndChangesNothing(string json)
    {
        var target = Sample();
        string before = JsonUtility.ToJson(target);

        Assert.ThrowsAny<ArgumentException>(() => JsonUtility.FromJsonOverwrite(json, target));

        Assert.Equal(before, JsonUtility.ToJson(target));
    }

    /// <summary>
    /// A struct passed as object is a boxed copy, so changes to it would not reach the caller's own
    /// variable. The call must throw even though the text fits the type.
    /// </summary>
    [Fact]
    public void Overwrite_OfABoxedStruct_IsRefused()
    {
        object boxed = new Numbers();

        Assert.Throws<ArgumentException>(() => JsonUtility.FromJsonOverwrite("{\"Single\":1}", boxed));
    }

    /// <summary>
    /// Values are picked to strain the format: Big is beyond the int range, Title needs escaped
    /// quotes and holds a non-ASCII character, Note is null, one weight is -0f, and the first item
    /// leaves Tags at its empty default.
    /// </summary>
    private static Record Sample() => new()
    {
        Level = 12,
        Big = 123456789012L,
        Flag = true,
        Kind = Kind.Rubber,
        Note = null,
        Counts = [3, 1, 4],
        Title = "Level \"A\" ✓",
        Items = [new Item { Name = "ball", Weight = 1.25f }, new Item { Name = "coin", Weight = -0f, Tags = ["x", "y"] }],
        Single = new Item { Name = "only", Weight = 0.1f },
    };

    /// <summary>
    /// The initialisers are part of the tests: they are the defaults expected when members are
    /// missing. The type's name is too, as the error messages must contain it.
    /// </summary>
    public sealed class Record
    {
        public int Level;
        public long Big;
        public bool Flag;
        public Kind Kind;
        public string? Note;
        public int[] Counts = [];
        public List<Item> Items = [];
        public Item? Single;

        public string Title { get; set; } = "untitled";
    }

    public sealed class Item
    {
        public string Name = "";
        public float Weight;
        public List<string> Tags = [];
    }

    /// <summary>
    /// Has to stay a struct, because the boxed overwrite test depends on it.
    /// </summary>
    public struct Numbers
    {
        public float Single;
        public double Double;
    }

    public sealed record Score(string Id, int Value, float Ratio);
}
