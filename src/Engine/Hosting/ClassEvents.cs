using System.Reflection;

namespace QX.Engine;

/// <summary>Finds a class's field-like static events and the handlers they start with.</summary>
internal static class ClassEvents
{
    private const BindingFlags Declared = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    /// <summary>A reset that puts every static event of <paramref name="owner"/> back to its first handler.</summary>
    public static Action ResetFor(Type owner)
    {
        var fields = new List<FieldInfo>();
        var initial = new List<Delegate>();
        foreach (var e in owner.GetEvents(Declared))
        {
            string name = $"{owner.FullName}.{e.Name}";
            // a field-like event keeps its handlers in a field of the same name
            var field = owner.GetField(e.Name, Declared);
            if (field is null || !typeof(Delegate).IsAssignableFrom(field.FieldType))
                throw new InvalidOperationException($"class-wide event {name} has no field of its own to reset; declare it as a field-like event");
            if (field.GetValue(null) is not Delegate start || start.GetInvocationList().Length != 1)
                throw new InvalidOperationException($"class-wide event {name} must start with exactly one empty handler (= delegate {{ }}) before it is registered");
            fields.Add(field);
            initial.Add(start);
        }
        if (fields.Count == 0) throw new InvalidOperationException($"{owner.FullName} declares no class-wide event");

        var f = fields.ToArray();
        var d = initial.ToArray();
        return () =>
        {
            for (int i = 0; i < f.Length; i++) f[i].SetValue(null, d[i]);
        };
    }
}
