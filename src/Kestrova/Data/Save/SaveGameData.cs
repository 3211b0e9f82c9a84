using System.Text.Json;
using System.Text.Json.Serialization;
using Engine;
using Vantrel;

namespace Kestrova;

/// <summary>
/// The saved data asset of the mid-battle snapshot: the resumable flag ("isHasSave") and the snapshot's JSON text
/// ("save_data"), each under the asset's name and "_". The text is parsed once, when the asset loads; a text that
/// is not a snapshot record is refused with a warning and nothing is offered.
/// </summary>
public sealed class SaveGameData : SaveableScriptable
{
    /// <summary>The run-time snapshot record, reused from write to write.</summary>
    [JsonIgnore] public SaveData saveData = new();

    [JsonIgnore, SaveableField("isHasSave")] public bool isHasSave;

    [SaveableField("save_data")] private string _saveDataJson = "";

    /// <summary>The JSON text as last written or read.</summary>
    [JsonIgnore] public string saveDataJson => _saveDataJson;

    /// <summary>Reads both keys, then the record from the text.</summary>
    public override void Load()
    {
        base.Load();
        var parsed = Parse(_saveDataJson, out var problem);
        if (parsed is null && isHasSave)
        {
            Debug.LogWarning("SaveGameData: the stored battle snapshot is not a valid record (" + problem + "); it is not offered.");
            isHasSave = false;
        }
        saveData = parsed ?? new SaveData();
    }

    /// <summary>
    /// Writes the snapshot: resumable only when a building stands (the text is then replaced); otherwise the flag
    /// goes down and the old text stays. Hides the base's save, which writes the members as they are.
    /// </summary>
    public new void Save()
    {
        if (saveData.buildings.Count > 0)
        {
            isHasSave = true;
            _saveDataJson = ToJson(saveData);
        }
        else isHasSave = false;
        base.Save();
    }

    /// <summary>Clears the flag and writes the members; the text stays.</summary>
    public void DeleteSave()
    {
        isHasSave = false;
        base.Save();
    }

    /// <summary>Writes the members as they are, without serialising the record again.</summary>
    public void WriteMembers() => base.Save();

    public static string ToJson(SaveData data) => JsonSerializer.Serialize(data, EngineJson.Options);

    /// <summary>The record in the text, or none (with the reason) when the text is empty or not a snapshot record.</summary>
    public static SaveData? Parse(string? text, out string problem)
    {
        problem = "";
        if (string.IsNullOrWhiteSpace(text))
        {
            problem = "no text";
            return null;
        }
        try
        {
            var data = JsonSerializer.Deserialize<SaveData>(text, EngineJson.Options);
            if (data is null) problem = "the text holds no record";
            return data;
        }
        catch (Exception ex) when (ex is JsonException or NotSupportedException or InvalidOperationException or ArgumentException)
        {
            problem = ex.Message;
            return null;
        }
    }
}
