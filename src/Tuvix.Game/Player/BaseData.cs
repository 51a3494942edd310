using System.Text.Json.Serialization;
using Tuvix.Core;

namespace Tuvix.Player;

/// <summary>Base of every persisted record.</summary>
public class BaseData
{
    private bool modify;

    /// <summary>The record waits in the deferred-save list.</summary>
    [JsonPropertyOrder(-1)]
    public bool IsModify => modify;

    internal void SetModify(bool value) => modify = value;

    /// <summary>Writes the record's JSON under its key and flushes the store.</summary>
    public virtual void SaveData() => PrefsDataService.UpdateData(this);

    public virtual void SaveData(object obj) => PrefsDataService.UpdateData(this);

    public void AutoSave()
    {
        PrefsDataService.AutoUpdateData(this);
        modify = true;
    }

    public void ToLog(string desc) => LogManager.Log(desc + "：" + PrefsDataService.ToJson(this));
}
