using System.Text;
using Core.Production.Equipments;
using Winery.Engine.Core;

namespace UI.Popups;

/// <summary>
/// The name a player reads for a machine, set by the designer beside its <see cref="Equipment"/>.
/// A machine without one is called by its object's name made readable ("BottlingMachine" reads
/// "Bottling machine").
/// </summary>
public sealed class MachineName : Component
{
    [SceneField] public string displayName = "";

    /// <summary>The shown name of <paramref name="equipment"/>'s machine.</summary>
    public static string Of(Equipment equipment)
    {
        ArgumentNullException.ThrowIfNull(equipment);
        var own = equipment.GetComponent<MachineName>();
        if (own != null && !string.IsNullOrWhiteSpace(own.displayName)) return own.displayName;
        return Readable(equipment.Name);
    }

    /// <summary>Words of a name written in one piece ("VineMachine", "vine-machine") as a phrase: "Vine machine".</summary>
    public static string Readable(string name)
    {
        var text = new StringBuilder(name.Length + 4);
        for (int i = 0; i < name.Length; i++)
        {
            char c = name[i];
            if (c == '-' || c == '_' || c == ' ')
            {
                if (text.Length > 0 && text[^1] != ' ') text.Append(' ');
                continue;
            }
            bool wordStart = char.IsUpper(c) && i > 0 && char.IsLower(name[i - 1]);
            if (wordStart && text.Length > 0 && text[^1] != ' ') text.Append(' ');
            text.Append(text.Length == 0 ? char.ToUpperInvariant(c) : wordStart ? char.ToLowerInvariant(c) : c);
        }
        return text.ToString().TrimEnd();
    }
}
