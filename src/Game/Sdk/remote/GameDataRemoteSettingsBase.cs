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

    /// <summary>Overwrites the record's fields from JSON; a text that does not parse is ignored.</summary>
    public virtual void SetJson(string i_JsonString)
    {
        object? parsed;
        try
        {
            parsed = JsonSerializer.Deserialize(i_JsonString, GetType(), s_Compact);
        }
        catch (JsonException ex)
        {
            Log.Warning($"{GetType().Name} : SetJson() ignored a text that does not parse: {ex.Message}");
            return;
        }
        if (parsed is null) return;
        foreach (var field in GetType().GetFields(System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public))
        {
            if (field.Name == nameof(OnValueChangedEditorCallback)) continue;
            field.SetValue(this, field.GetValue(parsed));
        }
    }

    public string SettingsJsonParsedPretty
    {
        get => JsonSerializer.Serialize(this, GetType(), s_Pretty);
        set => SetJson(value);
    }

    public string SettingsJsonParsedNonPretty => JsonSerializer.Serialize(this, GetType(), s_Compact);
}
