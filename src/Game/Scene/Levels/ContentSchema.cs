/*
 * Builds JSON Schema documents for a level file and for the game configuration by running the .NET
 * schema exporter over the serializer's type metadata. Level and Config each hand a root type to
 * Make, which starts the exporter with Transform as its callback. Transform rewrites the nodes:
 * vectors, colours and asset references get their JSON shapes, and the static tables add allowed
 * names, required members and help texts. Make then moves the result under a new root that begins
 * with the dialect and title, and Text turns such a node into the text to ship.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using System.Text.Json.Schema;
using System.Text.Json.Serialization.Metadata;
using QX.Engine;
using QX.Game.Data;

namespace QX.Game.SceneContent;

/// <summary>
/// The JSON Schemas shipped beside the content (<c>schema/level.schema.json</c>, <c>schema/config.schema.json</c>),
/// made from the very records the content reader fills, so a designer's editor completes the members the reader
/// knows and refuses the ones it does not. The schema checks shape, types, kinds and required members; ranges and
/// references between objects stay with <c>validate</c>.
/// </summary>
public static class ContentSchema
{
    public const string FolderName = "schema";
    public const string LevelFileName = "level.schema.json";
    public const string ConfigFileName = "config.schema.json";

    /// <summary>
    /// Three, four, six or eight hex digits after the '#': "#fff" and "#11223344" match, "#12345"
    /// does not.
    /// </summary>
    private const string k_ColorPattern = "^#([0-9A-Fa-f]{3}|[0-9A-Fa-f]{4}|[0-9A-Fa-f]{6}|[0-9A-Fa-f]{8})$";
    /// <summary>
    /// Hyphens and brackets are each optional, so 32 bare hex digits match as well as the
    /// 8-4-4-4-12 form.
    /// </summary>
    private const string k_GuidPattern = "^[{(]?[0-9A-Fa-f]{8}-?[0-9A-Fa-f]{4}-?[0-9A-Fa-f]{4}-?[0-9A-Fa-f]{4}-?[0-9A-Fa-f]{12}[)}]?$";
    /// <summary>
    /// The same rule as LevelFileChecker.IsValidId, with 40 repeating k_MaxIdLength; change them
    /// together, or the editor and the checker disagree.
    /// </summary>
    private const string k_IdPattern = "^[A-Za-z0-9_-]{1,40}$";

    // members a level cannot do without, by record
    private static readonly Dictionary<Type, string[]> s_Required = new()
    {
        [typeof(LevelFile)] = ["guid", "ground", "path", "characters"],
        [typeof(WallSpec)] = ["id", "position"],
        [typeof(PathPointSpec)] = ["position"],
        [typeof(CharacterSpec)] = ["kind", "position"],
        [typeof(TargetSpec)] = ["kind", "position"],
        [typeof(GemSpec)] = ["position"],
        [typeof(SpikeBallSpec)] = ["position"],
        [typeof(PropSpec)] = ["position"],
        [typeof(TriggerSpec)] = ["position", "enables"],
        [typeof(ScenerySpec)] = ["kind", "position"],
    };

    // what a kind member of each record may name
    private static readonly Dictionary<(Type, string), string[]> s_Names = new()
    {
        [(typeof(CharacterSpec), "kind")] = Enum.GetNames<CharacterKind>(),
        [(typeof(TargetSpec), "kind")] = Enum.GetNames<TargetKind>(),
        [(typeof(LightSpec), "kind")] = Enum.GetNames<LightKind>(),
        [(typeof(PropSpec), "shape")] = Enum.GetNames<PrimitiveType>(),
        [(typeof(ScenerySpec), "kind")] = Enum.GetNames<SceneryKind>(),
    };

    /// <summary>
    /// Keyed by JSON member name and used only for members LevelFile declares, so "name" in another
    /// record gets no text. A member without an entry here, such as "lights", simply has no
    /// description.
    /// </summary>
    private static readonly Dictionary<string, string> s_LevelHelp = new(StringComparer.Ordinal)
    {
        ["guid"] = "The level's identity; config.json refers to it.",
        ["name"] = "Shown in tools and logs; at most 80 characters.",
        ["playerHealthStart"] = "The player's starting health here; -1 or 0 takes settings.healthDefault; at most 99.",
        ["ground"] = "The floor: position (the centre of its top) and size (width, thickness, length).",
        ["walls"] = "Cover walls; taller than 1.01 is high cover.",
        ["path"] = "The player's stops in running order; a stop with enemies or targets is a zone.",
        ["characters"] = "Exactly one Player, plus enemies and hostages.",
        ["targets"] = "Shootable objects: Target, Barrel, CoinBox.",
        ["gems"] = "Loose coins.",
        ["spikeBalls"] = "Hazards that crush characters.",
        ["props"] = "Decoration made of one primitive mesh.",
        ["triggers"] = "Volumes that switch an object on when a character enters.",
        ["scenery"] = "Trees, pines, rocks, crates, fences, buildings and lamps; their solid parts block shots and sight.",
    };

    public static JsonNode Level() => Make(ContentJsonContext.Default.LevelFile, "A level of the game (Content/levels/*.json)");

    public static JsonNode Config() => Make(ContentJsonContext.Default.GameConfig, "The game's configuration (Content/config.json)");

    /// <summary>The schema as shipped: indented, one trailing newline.</summary>
    public static string Text(JsonNode i_Schema)
    {
        ArgumentNullException.ThrowIfNull(i_Schema);
        var options = new System.Text.Json.JsonSerializerOptions { WriteIndented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping };
        return i_Schema.ToJsonString(options) + "\n";
    }

    private static JsonNode Make(JsonTypeInfo i_Root, string i_Title)
    {
        var options = new JsonSchemaExporterOptions { TreatNullObliviousAsNonNullable = true, TransformSchemaNode = Transform };
        var schema = JsonSchemaExporter.GetJsonSchemaAsNode(i_Root, options);
        var root = new JsonObject
        {
            ["$schema"] = "https://json-schema.org/draft/2020-12/schema",
            ["title"] = i_Title,
        };
        // ToList takes a copy of the pairs, because the loop removes members from the object it
        // walks.
        foreach (var (key, value) in schema.AsObject().ToList())
        {
            // A JsonNode can have only one parent, so the value must leave the old object before
            // the new root takes it; the other order throws.
            schema.AsObject().Remove(key);
            root[key] = value;
        }
        return root;
    }

    private static JsonNode Transform(JsonSchemaExporterContext i_Context, JsonNode i_Node)
    {
        // Unwraps Vector3? to Vector3, so optional members get the same shape as plain ones.
        var type = Nullable.GetUnderlyingType(i_Context.TypeInfo.Type) ?? i_Context.TypeInfo.Type;
        JsonNode node = type == typeof(Vector3) ? Vector()
            : type == typeof(Color) ? new JsonObject { ["type"] = "string", ["pattern"] = k_ColorPattern }
            : type == typeof(AssetReference) ? new JsonObject { ["type"] = "string", ["pattern"] = k_GuidPattern }
            : i_Context.PropertyInfo?.CustomConverter is { } converter ? Converted(converter, i_Node)
            : i_Node;
        // A schema may also be a bare true or false, which has no members to edit.
        if (node is not JsonObject o) return node;
        DropNull(o);

        var property = i_Context.PropertyInfo;
        if (property?.DeclaringType is { } owner)
        {
            // The table is keyed by record and member because "kind" names a different enum in
            // each record. The members themselves are plain strings, so the exporter cannot list
            // the names.
            if (s_Names.TryGetValue((owner, property.Name), out var names)) o["enum"] = new JsonArray([.. names.Select(n => (JsonNode)n)]);
            // A path point's "wall" holds a wall's id, so it follows the id rule too.
            if (property.Name == "id" || (owner == typeof(PathPointSpec) && property.Name == "wall")) o["pattern"] = k_IdPattern;
            if (property.Name == "guid" && owner == typeof(LevelFile)) o["pattern"] = k_GuidPattern;
            if (owner == typeof(LevelFile) && s_LevelHelp.TryGetValue(property.Name, out var help)) o["description"] = help;
        }
        // Goes on the node of the type itself, not on a member's: LevelFile is the root and the
        // other records are list items, and neither comes with a PropertyInfo.
        if (i_Context.PropertyInfo is null && s_Required.TryGetValue(type, out var required))
            o["required"] = new JsonArray([.. required.Select(r => (JsonNode)r)]);
        return o;
    }

    /// <summary>Members read by a converter of their own: an enum by its member's name, a picture by name.</summary>
    private static JsonNode Converted(System.Text.Json.Serialization.JsonConverter i_Converter, JsonNode i_Node)
    {
        var type = i_Converter.GetType();
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(NamedEnumConverter<>))
        {
            // The enum is the converter's type argument, and its member names become the allowed
            // strings.
            var names = Enum.GetNames(type.GetGenericArguments()[0]);
            return new JsonObject { ["type"] = "string", ["enum"] = new JsonArray([.. names.Select(n => (JsonNode)n)]) };
        }
        return i_Converter.Type == typeof(Sprite) ? new JsonObject { ["type"] = "string" } : i_Node;
    }

    /// <summary>
    /// Makes a new object on each call, since one node cannot hang in several places of the schema.
    /// </summary>
    private static JsonObject Vector() => new()
    {
        ["type"] = "array",
        ["items"] = new JsonObject { ["type"] = "number" },
        ["minItems"] = 3,
        ["maxItems"] = 3,
    };

    /// <summary>The reader refuses null anywhere, so no member's type admits it.</summary>
    private static void DropNull(JsonObject o)
    {
        // A single type name is left alone. ["string", "null"] keeps one entry and becomes plain
        // "string"; with two or more left, the array stays an array.
        if (o["type"] is JsonArray types)
        {
            var kept = types.Select(t => t!.GetValue<string>()).Where(t => t != "null").ToList();
            o["type"] = kept.Count == 1 ? kept[0] : new JsonArray([.. kept.Select(t => (JsonNode)t)]);
        }
    }
}
