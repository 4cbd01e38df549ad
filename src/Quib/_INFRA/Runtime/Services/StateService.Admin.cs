/*
 * Builds the "State" browser of the admin panel, where registered state properties can be viewed
 * and edited. A button in the infrastructure segment opens a modal for the root level, whose
 * nested groups hold the properties by parent name. Each level becomes a button, and its rows are
 * built only when its modal is active. Edits go straight to the property objects; removing,
 * setting or clearing dictionary entries also invalidates the enclosing group so that its rows are
 * built anew.
 */
using Engine;

namespace Tarvox.Tarvlib;

public partial class StateService
{
    /// <summary>One level of the "State" browser: a titled group of properties and nested groups.</summary>
    public sealed class PropContainer
    {
        public required string Name { get; init; }

        /// <summary>
        /// Null for a level that only nests others, such as the root; BuildGroup then adds no
        /// property rows.
        /// </summary>
        public List<StatePropertyBase>? Props { get; init; }

        /// <summary>The nested groups, asked for each time the group is built.</summary>
        public Func<List<PropContainer>>? SubContainersGetter { get; init; }
    }

    private void AddAdminUIPanel()
    {
        var root = new PropContainer { Name = "State", SubContainersGetter = GroupByOwner };
        // Runs from Init, so the admin canvas must already have its InfraSeg by then.
        AddAdminUIPanelTo(TServices.Get<AdminService>(true).adminCanvas.InfraSeg!, root);
    }

    /// <summary>
    /// Groups come in order of first appearance, and properties keep registry order within them:
    /// parents A, B, A give A with two properties, then B with one. The match is case-sensitive.
    /// </summary>
    private static List<PropContainer> GroupByOwner() =>
        StateUtils.PropsInOrder
            .GroupBy(p => p.ParentName, StringComparer.Ordinal)
            .Select(g => new PropContainer { Name = g.Key, Props = g.ToList() })
            .ToList();

    private void AddAdminUIPanelTo(UISegment segment, PropContainer container)
    {
        segment.AppendButton(container.Name, () =>
        {
            var group = new GroupSegment(container.Name, construct: (g, active, _) => BuildGroup(g, active, container));
            TServices.Get<AdminService>(true).adminCanvas.ShowModal(group);
        });
    }

    private void BuildGroup(UISegment group, bool active, PropContainer container)
    {
        if (!active) return;
        // A rebuild reuses the same segment, so without this the rows would appear twice.
        group.ClearChildren();
        foreach (StatePropertyBase prop in container.Props ?? [])
        {
            // A property of neither kind gets no row.
            switch (prop)
            {
                case SingleStatePropertyBase single:
                    group.AppendInput(single.PropertyType, single.Name, single.ValueAsObject, v => single.SetValue(v));
                    break;
                case DictStateProperty dict:
                    AppendDictionaryEditor(group, dict);
                    break;
            }
        }
        List<PropContainer>? nested = container.SubContainersGetter?.Invoke();
        if (nested is null || nested.Count == 0) return;
        foreach (PropContainer sub in nested) AddAdminUIPanelTo(group, sub);
    }

    private static void AppendDictionaryEditor(UISegment group, DictStateProperty d)
    {
        var editor = new GroupSegment(d.Name);
        bool editable = UISegmentUtils.IsTypeSupportedForInput(d.ValueType);
        foreach (var (key, value) in d.ItemsAsObjectPairs.ToList())
        {
            var row = new UISegment(innerAxis: Axis.Horizontal, framePadding: AdminUIStyle.ZeroPadding);
            // The width is set only if AppendInput returns an input.
            if (editable) row.AppendInput(d.ValueType, key.ToString(), value, v => d.SetInnerValueAsObject(key, v))?.HorUnits = 5;
            else
            {
                row.AppendLabel(key.ToString() ?? string.Empty);
                row.AppendLabel(value?.ToString() ?? string.Empty);
            }
            row.AppendButton("Remove", () =>
            {
                d.RemoveAsObject(key);
                group.Invalidate();
            });
            editor.AppendChild(row);
        }

        // Both locals are shared by the inputs and the "Set" button, so pressing it with untouched
        // inputs stores the initial key and value. Each rebuild starts them afresh.
        object? newKey = d.GetInitialKeyObject();
        object? newValue = d.GetInitialValueObject();
        if (editable)
        {
            var inner = new UISegment(horUnits: 5, innerAxis: Axis.Horizontal, framePadding: AdminUIStyle.ZeroPadding);
            inner.AppendInput(d.KeyType, null, newKey, v => newKey = v)?.HorUnits = 2;
            inner.AppendInput(d.ValueType, null, newValue, v => newValue = v);
            var outer = new UISegment(innerAxis: Axis.Horizontal, framePadding: AdminUIStyle.ZeroPadding);
            outer.AppendChild(inner);
            outer.AppendButton("Set", () =>
            {
                d.SetInnerValueAsObject(newKey, newValue);
                group.Invalidate();
            });
            editor.AppendChild(outer);
        }
        editor.AppendButton("Clear", () =>
        {
            d.Clear();
            group.Invalidate();
        });
        group.AppendChild(editor);
    }
}
