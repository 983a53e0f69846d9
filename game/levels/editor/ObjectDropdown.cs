using Relay.Platform.Core;
using Relay.Platform.Logging;
using Relay.Platform.Ui;

namespace LevelEditor;

/// <summary>
/// The drop-down of placeable objects: one option per catalogue entry in catalogue order, so the chosen
/// option's index is the template ID an object record needs.
/// </summary>
public sealed class ObjectDropdown : Component
{
    public Dropdown? dropdown;

    /// <summary>Index of the chosen option (0 when there are none).</summary>
    public int Value => dropdown?.Value ?? 0;

    /// <summary>Fills the options from the loaded catalogue; none when no catalogue is loaded.</summary>
    public void Populate()
    {
        if (dropdown == null)
        {
            return;
        }

        dropdown.ClearOptions();
        var catalogue = LevelDataManager.Instance;
        if (catalogue == null)
        {
            Log.Error("Object list: no object catalogue is loaded, so there is nothing to place.");
            return;
        }

        var entries = catalogue.objectEntries;
        for (var i = 0; i < entries.Length; i++)
        {
            dropdown.AddOption(entries[i].name);
        }
    }

    protected override void OnStart()
    {
        dropdown = GetComponent<Dropdown>();
        Populate();
    }
}
