/*
 * Pins down how Json.Deserialize maps text to plain .NET values: long, double, bool, string, list
 * and dictionary. Bad input gives null instead of an exception, so callers need only a null check.
 * The parser is called directly and touches no static client state, so the class stays outside the
 * shared collection.
 */
using Kestrel.Backend;

namespace Kestrel.Tests.Backend;

public sealed class JsonTests
{
    /// <summary>
    /// The notation picks the number type, not the value: 42 and 1e3 become long, while 42.0
    /// becomes double.
    /// </summary>
    [Theory]
    [InlineData("42", 42L)]
    [InlineData("-7", -7L)]
    [InlineData("1e3", 1000L)]
    [InlineData("42.0", 42.0)]
    [InlineData("0.5", 0.5)]
    [InlineData("true", true)]
    [InlineData("false", false)]
    [InlineData("\"a\\\"b\\\\c\\/\\n\\u00e9\"", "a\"b\\c/\né")]
    [InlineData("  \"x\"  ", "x")]
    public void Scalars_MapToTheClientsValueKinds(string json, object expected)
    {
        var value = Json.Deserialize(json);
        Assert.Equal(expected.GetType(), value!.GetType());
        Assert.Equal(expected, value);
    }

    /// <summary>
    /// The literal null gives the same result as broken text, so a caller cannot tell them apart.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("null")]
    [InlineData("{\"a\":1")]
    [InlineData("{\"a\" 1}")]
    [InlineData("[1,2")]
    [InlineData("{\"a\":[1,{\"b\":}]}")]
    [InlineData("\"unterminated")]
    [InlineData("\"bad \\x escape\"")]
    [InlineData("nul")]
    [InlineData("{a:1}")]
    [InlineData("{\"a\":1} trailing")]
    [InlineData("[1,]")]
    public void NullOrMalformedInput_GivesNoValue(string? json) => Assert.Null(Json.Deserialize(json));

    [Fact]
    public void Objects_KeepTheLastOfARepeatedKey_AndNestListsAndDictionaries()
    {
        var value = Assert.IsType<Dictionary<string, object?>>(Json.Deserialize("{\"a\":1,\"a\":2,\"list\":[1,\"x\",null,{\"k\":false}],\"none\":null}"));

        Assert.Equal(2L, value["a"]);
        var list = Assert.IsType<List<object?>>(value["list"]);
        Assert.Equal([1L, "x", null], list.Take(3));
        Assert.Equal(false, Assert.IsType<Dictionary<string, object?>>(list[3])["k"]);
        Assert.True(value.ContainsKey("none"));
        Assert.Null(value["none"]);
    }

    [Fact]
    public void DeepNesting_IsRefusedInsteadOfOverflowingTheStack()
    {
        Assert.Null(Json.Deserialize(new string('[', 100_000)));
        // 200 levels must parse and 300 must not, so the depth limit lies between them.
        Assert.NotNull(Json.Deserialize(new string('[', 200) + new string(']', 200)));
        Assert.Null(Json.Deserialize(new string('[', 300) + new string(']', 300)));
    }
}
