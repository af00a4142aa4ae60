using System.Reflection;

namespace Fieldwise.Tests.Support;

/// <summary>
/// Counts the distinct objects reachable from some roots through instance fields and array
/// elements: what a structure keeps alive, each shared object once.
/// </summary>
public static class ObjectGraph
{
    public static int Count(params object[] roots)
    {
        var seen = new HashSet<object>(ReferenceEqualityComparer.Instance);
        var todo = new Stack<object>();
        foreach (object r in roots)
            if (r != null && seen.Add(r)) todo.Push(r);
        while (todo.Count > 0)
        {
            object o = todo.Pop();
            Type type = o.GetType();
            if (type == typeof(string) || type.IsPointer || typeof(MemberInfo).IsAssignableFrom(type)) continue;
            if (o is Array array)
            {
                Type element = type.GetElementType()!;
                if (element.IsPrimitive || element.IsEnum || element.IsPointer) continue;
                foreach (object item in array) Walk(item, element.IsValueType, seen, todo);
                continue;
            }
            Fields(o, type, seen, todo);
        }
        return seen.Count;
    }

    private static void Walk(object value, bool inline, HashSet<object> seen, Stack<object> todo)
    {
        if (value == null) return;
        // A struct held in place is part of its holder: only what it refers to counts.
        if (inline) Fields(value, value.GetType(), seen, todo);
        else if (seen.Add(value)) todo.Push(value);
    }

    private static void Fields(object o, Type type, HashSet<object> seen, Stack<object> todo)
    {
        for (Type t = type; t != null; t = t.BaseType)
            foreach (FieldInfo f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                Type ft = f.FieldType;
                if (ft.IsPrimitive || ft.IsEnum || ft.IsPointer || ft == typeof(IntPtr) || ft == typeof(UIntPtr)) continue;
                Walk(f.GetValue(o), ft.IsValueType, seen, todo);
            }
    }
}
