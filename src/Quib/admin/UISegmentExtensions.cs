/*
 * Each builder makes one row of segments whose draw callbacks capture the row's editing state, and
 * appends it to the parent; no control is drawn until the segment tree runs its draw pass. In that
 * pass a callback draws its control, compares what comes back with the captured state, and reports
 * a change to the caller at once. The initial value is read only while the row is built, so a
 * later change elsewhere shows only after the row is rebuilt. AppendInput picks the builder from a
 * runtime type and boxes the results. Rows with buttons need a host on some ancestor by the time
 * they are drawn.
 */
using System.Globalization;
using System.Text;
using Engine;

namespace Tarvox.Tarvlib;

/// <summary>
/// Builds the admin panel's ready-made rows and appends them to a parent segment: labels, buttons, list selects and
/// typed inputs. A labelled row gives the name two thirds of the width and the editor one third. Numbers and dates
/// read and show the same in every culture. Main thread.
/// </summary>
public static class UISegmentExtensions
{
    /// <summary>
    /// Text under edit in one row, kept between draw passes. The same object is also handed to the
    /// text field call, so each row needs its own instance.
    /// </summary>
    private sealed class TextState
    {
        public string Text = string.Empty;
        public bool Valid = true;
    }

    /// <summary>
    /// Last accepted value of one row. Valid describes the text on show: while it is false, Value
    /// still holds the previous good value.
    /// </summary>
    private sealed class ValueState<T> where T : struct
    {
        public T Value;
        public bool Valid = true;
    }

    public static UISegment AppendLabel(this UISegment parent, string name)
    {
        UISegment row = parent.AppendChild(Row());
        row.AppendChild(new UISegment(drawElem: r => GUIUtils.Label(r, name, AdminUIStyle.LabelStyle)));
        return row;
    }

    public static UISegment AppendButton(this UISegment parent, string text, Action? action)
    {
        // Declared before its callback because the callback needs the segment itself: Host is
        // looked up through the parents at draw time, when the button is already attached.
        var button = new UISegment();
        button.DrawElem = r =>
        {
            if (GUIUtils.Button(button.Host, r, text, AdminUIStyle.ButtonStyle)) action?.Invoke();
        };
        return parent.AppendChild(button);
    }

    /// <summary>"&lt;" and "&gt;" step through <paramref name="items"/>; an initial item that is not among them shows
    /// as "&lt;&lt;item&gt;&gt;" until the first step. Returns null, appending nothing, without an initial item.</summary>
    public static UISegment? AppendListSelect(this UISegment parent, string? name, object[] items, object? initialSelectedItem,
        Action<object, int>? onSelectionChanged)
    {
        if (initialSelectedItem is null) return null;
        string initialText = initialSelectedItem.ToString() ?? string.Empty;
        // Items are matched by their text, not by reference or Equals, so among items with equal
        // text the first is selected. No match gives -1, the state shown in double angle brackets.
        int index = Array.FindIndex(items, i => string.Equals(i?.ToString(), initialText, StringComparison.Ordinal));
        // The field's units are 1, 3 and 1: in a labelled row 300 wide the field gets 100, split
        // into 20, 60 and 20.
        var field = new UISegment(innerAxis: Axis.Horizontal);
        var left = new UISegment();
        var value = new UISegment(horUnits: 3);
        var right = new UISegment();
        // The test also covers -1, so an unlisted initial item can only be left by stepping right,
        // which lands on index 0. With three items "<" is disabled at -1 and 0, and ">" at 2; with
        // no items both are disabled.
        left.DrawElem = r => Step(left, r, "<", index <= 0, -1);
        value.DrawElem = r => GUIUtils.Label(r, index == -1 ? string.Format("<<{0}>>", initialSelectedItem) : items[index]?.ToString(),
            AdminUIStyle.CenteredLabelStyle);
        right.DrawElem = r => Step(right, r, ">", index >= items.Length - 1, 1);
        field.AppendChild(left);
        field.AppendChild(value);
        field.AppendChild(right);
        return parent.AppendChild(LabelledRow(name, field));

        void Step(UISegment seg, Rect r, string caption, bool disabled, int delta)
        {
            if (disabled)
            {
                // Still drawn, to keep the row's look, but the click result is dropped.
                GUIUtils.Button(seg.Host, r, caption, AdminUIStyle.DisabledButtonStyle);
                return;
            }
            if (!GUIUtils.Button(seg.Host, r, caption, AdminUIStyle.ButtonStyle)) return;
            // The index is shared by all three callbacks, so the label follows the step. The
            // disabled tests at the call sites are what keep it inside the array.
            index += delta;
            onSelectionChanged?.Invoke(items[index], index);
        }
    }

    public static UISegment AppendTextInput(this UISegment parent, string? name, string? initialValue, Action<string>? onChange)
    {
        var state = new TextState { Text = initialValue ?? string.Empty };
        var field = new UISegment();
        field.DrawElem = r =>
        {
            string typed = GUIUtils.TextField(r, state.Text, AdminUIStyle.TextFieldStyle, state);
            if (string.Equals(typed, state.Text, StringComparison.Ordinal)) return;
            state.Text = typed;
            onChange?.Invoke(typed);
        };
        return parent.AppendChild(LabelledRow(name, field));
    }

    public static UISegment AppendDoubleInput(this UISegment parent, string? name, double initialValue, Action<double>? onChange) =>
        parent.AppendNumberInput(name, initialValue, static _ => true, onChange);

    public static UISegment AppendDateTimeInput(this UISegment parent, string? name, DateTime initialValue, Action<DateTime>? onChange)
    {
        var state = new ValueState<DateTime> { Value = initialValue };
        var text = new TextState { Text = initialValue.ToString(CultureInfo.InvariantCulture) };
        var field = new UISegment();
        field.DrawElem = r =>
        {
            // The style comes from the previous pass's verdict, as the text is parsed only after
            // it is drawn; a bad entry therefore changes style one pass later.
            text.Text = GUIUtils.TextField(r, text.Text, state.Valid ? AdminUIStyle.TextFieldStyle : AdminUIStyle.InvalidTextFieldStyle, text);
            state.Valid = DateTime.TryParse(text.Text, CultureInfo.InvariantCulture, DateTimeStyles.None, out DateTime parsed);
            // Unparsable text stays on show for further editing but is not reported, and neither
            // is a different spelling of the same moment.
            if (!state.Valid || parsed == state.Value) return;
            state.Value = parsed;
            onChange?.Invoke(parsed);
        };
        return parent.AppendChild(LabelledRow(name, field));
    }

    public static UISegment AppendBoolInput(this UISegment parent, string? name, bool initialValue, Action<bool>? onChange)
    {
        var state = new ValueState<bool> { Value = initialValue };
        var field = new UISegment();
        field.DrawElem = r =>
        {
            if (!GUIUtils.Button(field.Host, r, state.Value ? "True" : "False", AdminUIStyle.ButtonStyle)) return;
            state.Value = !state.Value;
            onChange?.Invoke(state.Value);
        };
        return parent.AppendChild(LabelledRow(name, field));
    }

    /// <summary>The input row for <paramref name="type"/>; <paramref name="onChange"/> receives values of that type.</summary>
    /// <exception cref="ExceptionWithData">"Invalid input type": no row edits the type.</exception>
    /// <exception cref="NullReferenceException">A number, date-time or bool row without an initial value.</exception>
    public static UISegment? AppendInput(this UISegment parent, Type type, string? name, object? initialValue, Action<object?> onChange)
    {
        // Numbers are edited as doubles and cut toward zero, so "2.7" reports 2 and "-2.7" reports
        // -2. Changes are detected on the double, so going from 2 to 2.7 reports 2 again.
        if (type == typeof(int))
            return parent.AppendNumberInput(name, (int)Required(initialValue), InRange(int.MinValue, int.MaxValue), v => onChange((int)Math.Truncate(v)));
        if (type == typeof(long))
            return parent.AppendNumberInput(name, (long)Required(initialValue), InRange(long.MinValue, long.MaxValue), v => onChange((long)Math.Truncate(v)));
        // The narrowing cast turns a double too large for a float into infinity, which the check
        // refuses.
        if (type == typeof(float))
            return parent.AppendNumberInput(name, Decimal((float)Required(initialValue)), static v => float.IsFinite((float)v), v => onChange((float)v));
        if (type == typeof(double)) return parent.AppendNumberInput(name, (double)Required(initialValue), static _ => true, v => onChange(v));
        if (type == typeof(DateTime)) return parent.AppendDateTimeInput(name, (DateTime)Required(initialValue), v => onChange(v));
        if (type == typeof(string)) return parent.AppendTextInput(name, (string?)initialValue, v => onChange(v));
        if (type == typeof(bool)) return parent.AppendBoolInput(name, (bool)Required(initialValue), v => onChange(v));
        // Without an initial value the list select appends nothing and null is returned, unlike
        // the number, date-time and bool rows, which throw.
        if (type.IsEnum)
            return parent.AppendListSelect(name, Enum.GetValues(type).Cast<object>().ToArray(), initialValue, (item, _) => onChange(item));
        throw new ExceptionWithData("Invalid input type", new { name, type = type.FullName });
    }

    // Integers out of the type's range would wrap: such text is refused like text that is no number.
    private static Func<double, bool> InRange(double min, double max) => v => Math.Truncate(v) >= min && Math.Truncate(v) <= max;

    // A float row starts from the number the float's own shortest text says (0.15, not the widened 0.150000006).
    private static double Decimal(float value) => double.Parse(value.ToShortestText(), CultureInfo.InvariantCulture);

    /// <summary>
    /// Callers unbox the result, so the value must be of exactly the requested type: a boxed int
    /// given for a long row fails the cast.
    /// </summary>
    private static object Required(object? value) => value ?? throw new NullReferenceException("The input needs an initial value");

    private static UISegment AppendNumberInput(this UISegment parent, string? name, double initialValue, Func<double, bool> accepts,
        Action<double>? onChange)
    {
        var state = new ValueState<double> { Value = initialValue };
        var text = new TextState { Text = initialValue.ToStringCleaned(4) };
        var field = new UISegment();
        field.DrawElem = r =>
        {
            string typed = GUIUtils.TextField(r, text.Text, state.Valid ? AdminUIStyle.TextFieldStyle : AdminUIStyle.InvalidTextFieldStyle, text);
            // Filtering is needed only when the field returned another string instance. Dropped
            // characters close up: "12a" becomes "12" and "1e5" becomes "15".
            if (!ReferenceEquals(typed, text.Text)) text.Text = FilterNumber(typed);
            // The filter checks characters, not their order, so "", "-" and "1.2.3" get this far
            // and are refused here.
            state.Valid = TryParseNumber(text.Text, out double parsed) && accepts(parsed);
            // Numbers are compared, not text: going from "1" to "1." to "1.0" reports nothing.
            if (!state.Valid || parsed.Equals(state.Value)) return;
            state.Value = parsed;
            onChange?.Invoke(parsed);
        };
        return parent.AppendChild(LabelledRow(name, field));
    }

    /// <summary>Keeps the digits, the point and the minus sign.</summary>
    public static string FilterNumber(string text)
    {
        var sb = new StringBuilder(text.Length);
        foreach (char c in text)
            if (c is >= '0' and <= '9' or '.' or '-') sb.Append(c);
        // Returns the same instance when nothing was dropped, since the result can only be shorter
        // if a character was removed.
        return sb.Length == text.Length ? text : sb.ToString();
    }

    /// <summary>A finite number written with a point, whatever the culture.</summary>
    public static bool TryParseNumber(string text, out double value) =>
        double.TryParse(text, NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out value)
        && double.IsFinite(value);

    /// <summary>
    /// Both paddings are set explicitly because an unset one is inherited from the ancestors; the
    /// zeros also reach the segments inside the row and keep its width shares exact.
    /// </summary>
    private static UISegment Row() => new(innerAxis: Axis.Horizontal, itemPadding: 0, framePadding: AdminUIStyle.ZeroPadding);

    private static UISegment LabelledRow(string? name, UISegment field)
    {
        UISegment row = Row();
        // The name takes 2 units against the field's default 1, so a width of 300 splits into 200
        // and 100. Without a name the field is the only child and fills the row.
        if (name is not null) row.AppendChild(new UISegment(horUnits: 2, drawElem: r => GUIUtils.Label(r, name, AdminUIStyle.LabelStyle)));
        row.AppendChild(field);
        return row;
    }
}
