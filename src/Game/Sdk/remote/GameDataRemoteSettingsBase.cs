using System.Text.Json;
using QX.Engine;

namespace OmbrixSDKSlim;

/// <summary>Base of settings records that can be overwritten from a JSON text.</summary>
public abstract class GameDataRemoteSettingsBase
{
    private static readonly JsonSerializerOptions s_Pretty = new() { WriteIndented = true, IncludeFields = true };
    private static readonly JsonSerializerOptions s_Compact = new() { IncludeFields = true };

    [System.Text.Json.Serialization.JsonIgnore]
    public Action? OnValueChangedEditorCallback;

    public abstract void LoadFromGameConfiguration();

    public virtual void Init(string? i_JsonString, Action? i_OnValueChangedCallback)
    {
        LoadFromGameConfiguration();
        if (i_JsonString is not null) SetJson(i_JsonString);
    }

    /// <summary>
    /// Overwrites the fields the JSON names; fields it does not name keep their values. A text that does not parse,
    /// or a value of the wrong kind, is ignored as a whole and the record keeps all its values.
    /// </summary>
    public virtual void SetJson(string i_JsonString)
    {
        var updates = new List<(System.Reflection.FieldInfo Field, object? Value)>();
        try
        {
            if (System.Text.Json.Nodes.JsonNode.Parse(i_JsonString) is not System.Text.Json.Nodes.JsonObject json) return;
            foreach (var (name, node) in json)
            {
                var field = GetType().GetField(name, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public);
                if (field is null || field.Name == nameof(OnValueChangedEditorCallback)) continue;
                updates.Add((field, node.Deserialize(field.FieldType, s_Compact)));
            }
        }
        // a repeated name (ArgumentException) or a field the serializer cannot fill (NotSupportedException) is as
        // unusable as text that does not parse
        catch (Exception ex) when (ex is JsonException or ArgumentException or NotSupportedException)
        {
            Log.Warning($"{GetType().Name} : SetJson() ignored a text it cannot take: {ex.Message}");
            return;
        }
        foreach (var (field, value) in updates) field.SetValue(this, value);
    }

    [System.Text.Json.Serialization.JsonIgnore]
    public string SettingsJsonParsedPretty
    {
        get => JsonSerializer.Serialize(this, GetType(), s_Pretty);
        set => SetJson(value);
    }

    [System.Text.Json.Serialization.JsonIgnore]
    public string SettingsJsonParsedNonPretty => JsonSerializer.Serialize(this, GetType(), s_Compact);
}
