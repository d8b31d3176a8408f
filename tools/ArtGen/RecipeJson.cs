/*
 * Turns recipe JSON into checked values for the sprite and sound recipes. LoadObject parses a file
 * into one object; the typed readers then take a node plus a "where" text and throw a
 * RecipeException starting with that text when the node has the wrong kind. Vars lays one set of
 * variables over another, and Substitute puts them into a copy of a node, so the source tree stays
 * as it was read. Values are cloned before they enter another tree, because a JsonNode can have
 * only one parent.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace ArtGen;

/// <summary>A recipe that cannot be built; the message says where (file, sprite, layer) and why.</summary>
public sealed class RecipeException(string message, Exception? inner = null) : Exception(message, inner);

/// <summary>Reading the recipes' JSON (comments and trailing commas allowed) with errors that name the place.</summary>
internal static partial class RecipeJson
{
    /// <summary>
    /// Takes the longest name after the dollar sign: "$cell_2-x" matches as "$cell_2", while "$1"
    /// does not match and stays plain text.
    /// </summary>
    [System.Text.RegularExpressions.GeneratedRegex(@"\$[A-Za-z_][A-Za-z0-9_]*")]
    private static partial System.Text.RegularExpressions.Regex VariableNameRegex();
    private static readonly System.Text.RegularExpressions.Regex VariableName = VariableNameRegex();

    private static readonly JsonDocumentOptions Options = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>
    /// A file holding just "null" parses to a null node, so it ends in the "one JSON object" error,
    /// as a list or number does.
    /// </summary>
    public static JsonObject LoadObject(string file)
    {
        string text;
        try { text = File.ReadAllText(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { throw new RecipeException($"Cannot read recipe file '{file}': {e.Message}", e); }
        try
        {
            return JsonNode.Parse(text, documentOptions: Options) as JsonObject
                   ?? throw new RecipeException($"{Path.GetFileName(file)}: the file must hold one JSON object.");
        }
        catch (JsonException e) { throw new RecipeException($"{Path.GetFileName(file)}: not valid JSON ({e.Message})", e); }
    }

    /// <summary>
    /// A quoted "12" is a JSON string and is refused here, which is why Substitute keeps the JSON
    /// type of a whole-text variable.
    /// </summary>
    public static float Number(JsonNode? node, string where)
    {
        if (node is JsonValue v && v.TryGetValue(out double d)) return (float)d;
        throw new RecipeException($"{where}: expected a number, got {Describe(node)}.");
    }

    /// <summary>
    /// A missing key and an explicit null both give the fallback; a value of the wrong kind throws
    /// instead.
    /// </summary>
    public static float Number(JsonObject o, string key, float fallback, string where) =>
        o.TryGetPropertyValue(key, out var n) && n is not null ? Number(n, $"{where}.{key}") : fallback;

    public static string Text(JsonNode? node, string where)
    {
        if (node is JsonValue v && v.TryGetValue(out string? s)) return s;
        throw new RecipeException($"{where}: expected a text, got {Describe(node)}.");
    }

    public static string? OptionalText(JsonObject o, string key, string where) =>
        o.TryGetPropertyValue(key, out var n) && n is not null ? Text(n, $"{where}.{key}") : null;

    /// <summary>
    /// No allowedCounts means that any length passes, even zero; (5, 8) accepts exactly 5 or 8
    /// numbers.
    /// </summary>
    public static float[] Numbers(JsonNode? node, string where, params int[] allowedCounts)
    {
        if (node is not JsonArray a) throw new RecipeException($"{where}: expected a list of numbers, got {Describe(node)}.");
        var values = a.Select((n, i) => Number(n, $"{where}[{i}]")).ToArray();
        if (allowedCounts.Length > 0 && !allowedCounts.Contains(values.Length))
            throw new RecipeException($"{where}: expected {string.Join(" or ", allowedCounts)} numbers, got {values.Length}.");
        return values;
    }

    /// <summary>
    /// A null node fails too, so passing o["key"] makes that field required.
    /// </summary>
    public static JsonArray Array(JsonNode? node, string where) =>
        node as JsonArray ?? throw new RecipeException($"{where}: expected a list, got {Describe(node)}.");

    public static JsonObject Object(JsonNode? node, string where) =>
        node as JsonObject ?? throw new RecipeException($"{where}: expected an object, got {Describe(node)}.");

    /// <summary>Replaces "$name" in every text of a copy of <paramref name="node"/>; a whole-text "$name" takes the variable's JSON value.
    /// Names not given stay as they are (an inner grid fills "$cell" later); one still there when drawn is an error.</summary>
    public static JsonNode? Substitute(JsonNode? node, IReadOnlyDictionary<string, JsonNode?> vars, string where)
    {
        // Even with no variables the caller gets a detached copy it can attach or change.
        if (vars.Count == 0 || node is null) return node?.DeepClone();
        switch (node)
        {
            case JsonObject o:
            {
                var copy = new JsonObject();
                foreach (var (k, v) in o) copy[k] = Substitute(v, vars, where);
                return copy;
            }
            case JsonArray a:
            {
                var copy = new JsonArray();
                foreach (var v in a) copy.Add(Substitute(v, vars, where));
                return copy;
            }
            default:
                if (node is JsonValue val && val.TryGetValue(out string? s) && s.Contains('$'))
                {
                    var whole = VariableName.Match(s);
                    // With size = [4, 4], "$size" becomes the list itself rather than text. A
                    // variable set to null yields null, which the readers treat as an absent
                    // field.
                    if (whole.Success && whole.Length == s.Length && vars.TryGetValue(s[1..], out var value)) return value?.DeepClone();
                    // Inside longer text the value is spliced in without its quotes: x = 12 turns
                    // "M $x 0" into "M 12 0". Lists, objects, nulls and unknown names leave the
                    // "$name" standing.
                    return JsonValue.Create(VariableName.Replace(s, m =>
                        vars.TryGetValue(m.Value[1..], out var v) && v is JsonValue vv ? vv.ToJsonString().Trim('"') : m.Value));
                }
                return node.DeepClone();
        }
    }

    /// <summary>
    /// Own entries win over outer ones: outer {a:1, b:2} with own {b:3} gives {a:1, b:3}. The outer
    /// dictionary is copied first, so the caller's set does not change.
    /// </summary>
    public static Dictionary<string, JsonNode?> Vars(JsonObject o, string key, IReadOnlyDictionary<string, JsonNode?>? outer = null)
    {
        var vars = outer is null ? new Dictionary<string, JsonNode?>() : new Dictionary<string, JsonNode?>(outer);
        if (o.TryGetPropertyValue(key, out var node) && node is JsonObject v)
            foreach (var (k, val) in v) vars[k] = val?.DeepClone();
        return vars;
    }

    public static string Describe(JsonNode? node) => node switch
    {
        null => "nothing",
        JsonArray => "a list",
        JsonObject => "an object",
        _ => node.ToJsonString(),
    };

    /// <summary>
    /// At most three decimals and a point in any culture: 2 gives "2", 0.1234 gives "0.123".
    /// </summary>
    public static string Format(float v) => v.ToString("0.###", CultureInfo.InvariantCulture);
}
