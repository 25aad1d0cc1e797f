/*
 * Turns bindings into the text a player reads, such as key names or a composite's joined parts.
 * The overload without an index calls the detailed one for each binding that is not a composite
 * part; that one picks the plain or overridden path, then goes to ControlDisplay for a single
 * control or CompositeDisplay for a composite. CompositeDisplay calls the detailed overload again
 * for each part it shows. Nothing here changes the action.
 */
namespace Engine;

public sealed partial class InputAction
{
    /// <summary>What the player sees for every binding: "W/A/S/D | LS".</summary>
    public string GetBindingDisplayString(DisplayStringOptions options = DisplayStringOptions.None)
    {
        var parts = new List<string>();
        for (int i = 0; i < bindingList.Count; i++)
            if (!bindingList[i].isPartOfComposite)
            {
                // Composite parts are skipped above because their composite's text already
                // includes them. A binding without text is dropped, so no stray separator appears.
                string s = GetBindingDisplayString(i, out _, out _, options);
                if (s.Length > 0) parts.Add(s);
            }
        return string.Join(" | ", parts);
    }

    public string GetBindingDisplayString(int bindingIndex, DisplayStringOptions options = DisplayStringOptions.None)
        => GetBindingDisplayString(bindingIndex, out _, out _, options);

    /// <summary>
    /// What the player sees for one binding ("W", "LT", "Cross", "W/A/S/D" for a composite), with the layout and the
    /// control path it names ("Gamepad", "leftTrigger") so a widget can show an icon instead. Both are empty for a
    /// composite; an unknown index gives empty text and one logged error.
    /// </summary>
    public string GetBindingDisplayString(int bindingIndex, out string deviceLayoutName, out string controlPath,
        DisplayStringOptions options = DisplayStringOptions.None)
    {
        deviceLayoutName = "";
        controlPath = "";
        if (!ValidIndex(bindingIndex)) return "";
        var b = bindingList[bindingIndex];
        // The choice covers both path and interactions, so the text shows either the defaults or
        // what is in effect, not a mix.
        bool useDefault = (options & DisplayStringOptions.IgnoreBindingOverrides) != 0;
        string path = useDefault ? b.path : b.effectivePath;
        string text;
        if (b.isComposite)
        {
            text = CompositeDisplay(bindingIndex, path, options);
        }
        else
        {
            var parsed = ControlPath.Parse(path);
            // A path that cannot be parsed gives empty text without logging, and both out values
            // stay empty.
            if (parsed is null) return "";
            deviceLayoutName = parsed.layout;
            controlPath = parsed.controlPath;
            text = ControlDisplay(parsed, options);
        }
        string interactionsText = useDefault ? b.interactions : b.effectiveInteractions;
        // Only a hold is spelled out, as in "Hold W", and only from the binding's own
        // interactions, not the action's. Empty text gets no prefix.
        if ((options & DisplayStringOptions.DontIncludeInteractions) == 0
            && Interaction.Parse(interactionsText).kind == InteractionKind.Hold && text.Length > 0)
            text = "Hold " + text;
        return text;
    }

    private string CompositeDisplay(int compositeIndex, string path, DisplayStringOptions options)
    {
        var composite = NameAndParameters.Parse(path);
        // Parts are shown in this fixed order, not in binding order, so the usual keys read
        // W/A/S/D even when down was bound before left.
        string[] order = IsAxisComposite(composite.name) ? ["negative", "positive"] : ["up", "left", "down", "right"];
        var shown = new List<string>();
        foreach (var partName in order)
        {
            for (int i = compositeIndex + 1; i < bindingList.Count && bindingList[i].isPartOfComposite; i++)
            {
                if (!string.Equals(bindingList[i].name, partName, StringComparison.OrdinalIgnoreCase)) continue;
                // Interactions are left out of the parts so that a held composite reads "Hold
                // W/A/S/D" with one prefix.
                string s = GetBindingDisplayString(i, out _, out _, options | DisplayStringOptions.DontIncludeInteractions);
                if (s.Length > 0) shown.Add(s);
                // Only the first shown candidate per part name is used, although PartValue reads
                // every binding of that name.
                break;
            }
        }
        return string.Join("/", shown);
    }

    internal static string ControlDisplay(ControlPath path, DisplayStringOptions options)
    {
        bool shortName = (options & DisplayStringOptions.DontUseShortDisplayNames) == 0;
        var table = ControlPath.TableFor(path.layout);
        // The raw control path is the fallback when the layout has no table or the table has no
        // such control.
        string text = path.controlPath;
        if (table is not null)
        {
            int index = path.Resolve(table, out var part);
            if (index >= 0)
            {
                var control = table.controls[index];
                // Gamepad names also depend on the layout, so the same button can be labelled
                // differently per pad. The part suffix is added in either case.
                text = (table == Gamepad.Table ? Gamepad.DisplayName(control, path.layout, shortName)
                    : shortName ? control.shortName : control.longName) + ControlTable.PartDisplay(part);
            }
        }
        if ((options & DisplayStringOptions.DontOmitDevice) != 0) text += $" [{path.layout}]";
        return text;
    }
}
