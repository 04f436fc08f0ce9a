/*
 * Turns the JSON text of the session field into SessionRecord values, copied out before the parsed
 * document is disposed. Shape and record count are checked before the list is filled, and the
 * first fault refuses the whole field with a ProtocolException.
 */
using System.Globalization;
using System.Text.Json;
using GmServer.Storage;

namespace GmServer.Protocol;

/// <summary>Reads "sessionData": {"impressionDataList":[{"k": key, "d": seconds, "i": raw impression JSON}, ...]}.</summary>
internal static class SessionDataReader
{
    public const string Field = "sessionData";
    public const int MaxKeyLength = 256;

    public static List<SessionRecord> Read(string text)
    {
        using var document = JsonFieldReader.Parse(Field, text);
        var root = document.RootElement;
        // The object test must come first: looking up a member on another kind of value throws
        // InvalidOperationException, which Property would report as a lone surrogate.
        if (root.ValueKind != JsonValueKind.Object
            || JsonFieldReader.Property(root, Field, "the document", "impressionDataList") is not { ValueKind: JsonValueKind.Array } list)
            throw FormFields.Invalid(Field, "must be an object with the array \"impressionDataList\"");
        if (list.GetArrayLength() > ProtocolLimits.MaxSessionRecords)
            throw FormFields.Invalid(Field, $"must hold at most {ProtocolLimits.MaxSessionRecords} records");
        var records = new List<SessionRecord>(list.GetArrayLength());
        var index = 0;
        foreach (var item in list.EnumerateArray())
        {
            var where = string.Create(CultureInfo.InvariantCulture, $"record {index}");
            if (item.ValueKind != JsonValueKind.Object)
                throw FormFields.Invalid(Field, $"{where} must be an object");
            // The "i" text is not parsed here; it may be empty and is limited to 16384 characters.
            // A "k" of NULs alone is refused, since they are removed before the length is checked.
            records.Add(new SessionRecord(
                JsonFieldReader.String(item, Field, where, "k", MaxKeyLength, allowEmpty: false),
                JsonFieldReader.Int32(item, Field, where, "d", 0, int.MaxValue),
                JsonFieldReader.String(item, Field, where, "i", ProtocolLimits.MaxImpressionDataLength, allowEmpty: true)));
            index++;
        }
        return records;
    }
}
