using System.Text;
using System.Text.Json;
using Huntlands.Game.Data;
using Huntlands.Spawner;

namespace Huntlands.Game.Content.SceneData;

/// <summary>
/// One thing wrong with a scene data file: the file, the line (from 1; 0 when unknown), the field as a path into the
/// file (such as "levels[2].Rewards"; null when the file itself is unreadable) and what is wrong.
/// </summary>
public sealed record ContentProblem(string File, int Line, string? Field, string Reason)
{
    public override string ToString()
    {
        var where = Line > 0 ? $"{File} line {Line}" : File;
        return Field is null ? $"{where}: {Reason}" : $"{where}, field '{Field}': {Reason}";
    }
}

/// <summary>
/// Reads one data file and collects what is wrong with it, each problem placed on its line: the reader's own
/// complaints (bad syntax, a value of the wrong type, an unknown field) and the file's checks (a field missing or out
/// of range, a name that matches nothing).
/// </summary>
internal sealed class FileCheck(string file, byte[] json)
{
    private static readonly JsonReaderOptions ReaderOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    public string File { get; } = file;
    public List<ContentProblem> Problems { get; } = [];
    public bool Failed => Problems.Count > 0;

    /// <summary>Records a problem with the field at <paramref name="path"/>, on the line where that field is written.</summary>
    public void Fail(string path, string reason) => Problems.Add(new ContentProblem(File, LineOf(json, path), path, reason));

    /// <summary>The file's content read as <typeparamref name="T"/>, or null (with the problem recorded) if it cannot be.</summary>
    public T? Read<T>(System.Text.Json.Serialization.Metadata.JsonTypeInfo<T> type) where T : class
    {
        try
        {
            var value = JsonSerializer.Deserialize(json, type);
            if (value is null)
                Problems.Add(new ContentProblem(File, 1, null, "the file holds null instead of its data"));
            return value;
        }
        catch (JsonException e)
        {
            var path = e.Path is { Length: > 0 } p ? (p == "$" ? null : p.StartsWith("$.", StringComparison.Ordinal) ? p[2..] : p.TrimStart('$')) : null;
            int line = e.LineNumber is long l ? (int)l + 1 : 0;
            Problems.Add(new ContentProblem(File, line, path, Explain(e.Message)));
            return null;
        }
    }

    /// <summary>A required value: reports it missing at its record's line when absent.</summary>
    public T Need<T>(T? value, string record, string field) where T : struct
    {
        if (value is null)
            Fail(Join(record, field), $"'{field}' is missing");
        return value ?? default;
    }

    public string Need(string? value, string record, string field)
    {
        if (value is null)
            Fail(Join(record, field), $"'{field}' is missing");
        return value ?? "";
    }

    public T[] Need<T>(T[]? value, string record, string field)
    {
        if (value is null)
            Fail(Join(record, field), $"'{field}' is missing");
        return value ?? [];
    }

    /// <summary>A whole number that must lie in [<paramref name="min"/>, <paramref name="max"/>].</summary>
    public int InRange(int? value, string record, string field, int min, int max = int.MaxValue, bool required = true, int fallback = 0)
    {
        if (value is null)
        {
            if (required)
                Fail(Join(record, field), $"'{field}' is missing");
            return fallback;
        }
        if (value < min || value > max)
            Fail(Join(record, field), max == int.MaxValue ? $"{value} is out of range: it must be {min} or more" : $"{value} is out of range: it must be from {min} to {max}");
        return value.Value;
    }

    /// <summary>A number that must be finite and lie in [<paramref name="min"/>, <paramref name="max"/>].</summary>
    public float InRange(float? value, string record, string field, float min, float max, bool required = true, float fallback = 0f)
    {
        if (value is null)
        {
            if (required)
                Fail(Join(record, field), $"'{field}' is missing");
            return fallback;
        }
        if (!float.IsFinite(value.Value) || value < min || value > max)
            Fail(Join(record, field), $"{value} is out of range: it must be from {min} to {max}");
        return value.Value;
    }

    public static string Join(string record, string field) => record.Length == 0 ? field : $"{record}.{field}";

    /// <summary>
    /// The line (from 1) where the value at <paramref name="path"/> starts, or, for a field that is not written, the
    /// line of the deepest record that holds it (where it should be added).
    /// </summary>
    public static int LineOf(ReadOnlySpan<byte> json, string path)
    {
        var reader = new Utf8JsonReader(json, ReaderOptions);
        var frames = new Stack<(string Path, bool Array, int Index)>();
        string? property = null;
        int best = 1;
        try
        {
            while (reader.Read())
            {
                var token = reader.TokenType;
                if (token is JsonTokenType.EndObject or JsonTokenType.EndArray)
                {
                    frames.Pop();
                    continue;
                }
                string here;
                if (token == JsonTokenType.PropertyName)
                {
                    property = reader.GetString();
                    here = frames.Count == 0 ? "" : Join(frames.Peek().Path, property ?? "");
                }
                else if (frames.Count == 0)
                    here = "";
                else if (frames.Peek().Array)
                {
                    var frame = frames.Pop();
                    frame.Index++;
                    frames.Push(frame);
                    here = $"{frame.Path}[{frame.Index}]";
                }
                else
                    here = Join(frames.Peek().Path, property ?? "");

                if (here.Length > 0 || token != JsonTokenType.PropertyName)
                {
                    int line = LineAt(json, reader.TokenStartIndex);
                    if (here == path)
                        return line;
                    if (IsInside(path, here))
                        best = line;
                }
                if (token is JsonTokenType.StartObject or JsonTokenType.StartArray)
                    frames.Push((here, token == JsonTokenType.StartArray, -1));
            }
        }
        catch (JsonException)
        {
            // A broken file: the reader has already said where it breaks; this is only the nearest line so far.
        }
        return best;
    }

    private static bool IsInside(string path, string outer) =>
        outer.Length == 0 || (path.Length > outer.Length && path.StartsWith(outer, StringComparison.Ordinal) && path[outer.Length] is '.' or '[');

    private static int LineAt(ReadOnlySpan<byte> json, long index) => json[..(int)index].Count((byte)'\n') + 1;

    /// <summary>The reader's complaint in a designer's words: what it expected rather than which .NET type.</summary>
    internal static string Explain(string message)
    {
        int cut = message.IndexOf(" Path: ", StringComparison.Ordinal);
        if (cut < 0)
            cut = message.IndexOf(" LineNumber: ", StringComparison.Ordinal);
        var text = cut >= 0 ? message[..cut] : message;
        const string converted = "The JSON value could not be converted to ";
        if (text.StartsWith(converted, StringComparison.Ordinal))
            return "the value is not " + Expected(text[converted.Length..].TrimEnd('.'));
        const string unmapped = "The JSON property '";
        if (text.StartsWith(unmapped, StringComparison.Ordinal) && text.IndexOf('\'', unmapped.Length) is int end and > 0)
            return $"'{text[unmapped.Length..end]}' is not a field of this record (names are case-sensitive)";
        return text;
    }

    private static string Expected(string type)
    {
        if (type.StartsWith("System.Nullable`1[", StringComparison.Ordinal))
            type = type["System.Nullable`1[".Length..].TrimEnd(']');
        if (!type.EndsWith("[]", StringComparison.Ordinal))
            return ItemName(type, plural: false);
        var item = type[..^2];
        return item.EndsWith("[]", StringComparison.Ordinal) ? "a list of [x, z] points" : "a list of " + ItemName(item, plural: true);
    }

    private static string ItemName(string type, bool plural)
    {
        var name = type[(Math.Max(type.LastIndexOf('.'), type.LastIndexOf('+')) + 1)..];
        return name switch
        {
            "Int32" or "UInt32" => plural ? "whole numbers" : "a whole number",
            "Single" => plural ? "numbers" : "a number",
            "Boolean" => "true or false",
            "String" => plural ? "names in quotes" : "text in quotes",
            nameof(Animaltype) => (plural ? "animal kinds (" : "an animal kind (") + string.Join(", ", Enum.GetNames<Animaltype>()) + ")",
            nameof(MissionGround) => (plural ? "grounds (" : "a ground (") + string.Join(", ", Enum.GetNames<MissionGround>()) + ")",
            nameof(TeemObject.YesNoEnum) => "Yes or No",
            nameof(TeemObject.RarityEnum) => (plural ? "rarities (" : "a rarity (") + string.Join(", ", Enum.GetNames<TeemObject.RarityEnum>()) + ")",
            nameof(TeemObject.HeightTypeEnum) => (plural ? "height types (" : "a height type (") + string.Join(", ", Enum.GetNames<TeemObject.HeightTypeEnum>()) + ")",
            _ => plural ? "records in { }" : "a record in { }",
        };
    }

    /// <summary>The file's bytes without a leading byte-order mark, which some editors write.</summary>
    public static byte[] WithoutMark(byte[] bytes) =>
        bytes.AsSpan().StartsWith(Encoding.UTF8.Preamble) ? bytes[Encoding.UTF8.Preamble.Length..] : bytes;
}
