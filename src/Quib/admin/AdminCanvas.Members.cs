/*
 * Builds panel controls by reflection from members marked with AdminMemberAttribute. The first
 * opening of the panel runs the scan, after Init has built the "applicative" segment it fills.
 * Each registered object passes through AppendMembersOf; a control that fails to build goes to
 * Report, whose StopScan unwinds to the catch around the whole scan. Controls added before the
 * failure stay usable.
 */
using System.Reflection;

namespace Tarvox.Tarvlib;

public partial class AdminCanvas
{
    private const BindingFlags InstanceMembers = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    /// <summary>
    /// Marks a failure that is already reported, so the scan's catch swallows only these and lets
    /// other exceptions through.
    /// </summary>
    private sealed class StopScan(Exception cause) : Exception(cause.Message, cause);

    /// <summary>
    /// Turns the marked members of every registered object, in registration order, into controls in "applicative":
    /// methods first, then properties, each in declaration order. A control that cannot be built is reported and
    /// stops the whole scan.
    /// </summary>
    public void AppendScannedAdminMembers()
    {
        UISegment applicative = ApplicativeSeg!;
        try
        {
            // Iterates a copy because the scan runs property getters, and one that registers
            // another object would otherwise change the list mid-loop.
            foreach (object instance in Admin.InstancesToScanForAdminMembers.ToList()) AppendMembersOf(applicative, instance);
        }
        catch (StopScan)
        {
            // Reported where it happened; nothing after the failing member gets a control.
        }
    }

    /// <summary>The member scan; nothing calls it (the first opening runs the scan).</summary>
    public void OnFirstDisplay() => AppendScannedAdminMembers();

    private void AppendMembersOf(UISegment applicative, object instance)
    {
        Type type = instance.GetType();
        string c = type.Name;
        // Reflection does not promise declaration order; metadata tokens follow it.
        foreach (MethodInfo method in type.GetMethods(InstanceMembers).OrderBy(m => m.MetadataToken))
        {
            if (method.GetCustomAttribute<AdminMemberAttribute>() is not { } mark) continue;
            string caption = mark.Name ?? c + "." + method.Name + "()";
            ParameterInfo[] parameters = method.GetParameters();
            if (parameters.Length == 0)
            {
                applicative.AppendButton(caption, () => Async.Wrap(RunMemberAsync(instance, method)));
                continue;
            }
            // One array per method, shared by its inputs and its Execute button, so edited values
            // persist between presses.
            var args = new object?[parameters.Length];
            var group = new GroupSegment(caption);
            for (int i = 0; i < parameters.Length; i++)
            {
                ParameterInfo p = parameters[i];
                // A parameter without a default starts as null, which Invoke turns into the zero
                // value for value types.
                args[i] = p.HasDefaultValue ? p.DefaultValue : null;
                // The setter needs its own copy: the loop shares one i, which for two parameters
                // ends at 2, outside args.
                int slot = i;
                try
                {
                    group.AppendInput(p.ParameterType, p.ParameterType.Name + " " + p.Name, args[i], v => args[slot] = v);
                }
                catch (Exception e)
                {
                    throw Report(e, new { instanceType = c, methodName = method.Name, propertyType = p.ParameterType.Name });
                }
            }
            group.AppendButton("Execute", () => method.Invoke(instance, args));
            // Attached only once complete, so a failing parameter leaves no partial group in the
            // panel.
            applicative.AppendChild(group);
        }
        foreach (PropertyInfo property in type.GetProperties(InstanceMembers).OrderBy(p => p.MetadataToken))
        {
            if (property.GetCustomAttribute<AdminMemberAttribute>() is not { } mark) continue;
            if (property.GetMethod?.IsStatic == true) continue;
            string caption = mark.Name ?? c + "." + property.Name;
            try
            {
                applicative.AppendInput(property.PropertyType, caption, property.GetValue(instance), v => property.SetValue(instance, v));
            }
            catch (Exception e)
            {
                // GetValue wraps what a getter throws; unwrapping reports the real cause.
                throw Report(e is TargetInvocationException { InnerException: { } inner } ? inner : e,
                    new { instanceType = c, propertyName = property.Name, propertyType = property.PropertyType.FullName });
            }
        }
    }

    private static StopScan Report(Exception e, object record)
    {
        TA.Exception("admin.invalid_admin_op", e, record);
        return new StopScan(e);
    }

    private async Task RunMemberAsync(object instance, MethodInfo method)
    {
        object? result;
        try
        {
            result = method.Invoke(instance, null);
        }
        catch (TargetInvocationException e) when (e.InnerException is { } inner)
        {
            // Rethrows the member's own exception with its stack trace; the throw below only
            // satisfies the compiler.
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(inner);
            throw;
        }
        // Only a declared return type of exactly Task is awaited; with Task<int> the panel closes
        // at once.
        if (method.ReturnType == typeof(Task) && result is Task task) await task;
        // Reached only on success, so a failing member leaves the panel open.
        SetMainPanelActive(false);
    }
}
