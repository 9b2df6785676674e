using Mono.Cecil;
using Mono.Cecil.Cil;

namespace Rollaroo.Testing;

/// <summary>
/// The namespaces of one assembly and which use which, read from its compiled code (signatures, base
/// types, attributes and every type, method and field a method body names), and the groups of
/// namespaces that depend on each other in a circle.
/// </summary>
public static class NamespaceCycles
{
    /// <summary>Every circle of namespaces in the assembly at <paramref name="path"/>, each as "A -> B -> A" with one example reference per arrow.</summary>
    public static IReadOnlyList<string> In(string path)
    {
        var uses = Dependencies(path);
        return [.. StronglyConnected(uses.Keys, n => uses[n].Keys).Where(group => group.Count > 1).Select(group => Describe(group, uses))];
    }

    /// <summary>
    /// Every type that the types of namespace <paramref name="space"/> (and of the namespaces below it) use, in the
    /// assembly at <paramref name="path"/>, each as "assembly: namespace.type".
    /// </summary>
    public static IReadOnlySet<string> UsedBy(string path, string space)
    {
        using var module = ModuleDefinition.ReadModule(path);
        var used = new SortedSet<string>(StringComparer.Ordinal);
        Walk(module, (type, referenced) =>
        {
            var ns = NamespaceOf(type);
            if ((ns == space || ns.StartsWith(space + ".", StringComparison.Ordinal)) && referenced.Scope is { } scope)
            {
                string assembly = scope == module ? module.Assembly.Name.Name : scope is AssemblyNameReference name ? name.Name : scope.Name;
                used.Add($"{assembly}: {NamespaceOf(referenced)}.{referenced.Name}");
            }
        });
        return used;
    }

    private static Dictionary<string, Dictionary<string, string>> Dependencies(string path)
    {
        using var module = ModuleDefinition.ReadModule(path);
        var uses = module.GetTypes().Select(NamespaceOf).Distinct().ToDictionary(ns => ns, _ => new Dictionary<string, string>());
        Walk(module, (type, referenced) =>
        {
            string from = NamespaceOf(type);
            var targets = uses[from];
            string to = NamespaceOf(referenced);
            if (referenced.Scope == module && to != from && to.Length > 0)
            {
                targets.TryAdd(to, $"{type.FullName} uses {referenced.FullName}");
            }
        });
        return uses;
    }

    // Every type each type of the module uses: signatures, base types and every type, method and
    // field a method body names.
    private static void Walk(ModuleDefinition module, Action<TypeDefinition, TypeReference> uses)
    {
        // Only the compiler's top-level types (<Module>, <PrivateImplementationDetails>) are left out: the nested ones
        // it makes for lambdas and async methods hold those bodies, and count for the type they sit in.
        foreach (var type in module.GetTypes().Where(t => t.DeclaringType is not null || !t.Name.StartsWith('<')))
        {
            void Use(TypeReference? referenced)
            {
                // A generic instance names its arguments too; arrays, pointers and instances stand for their element type.
                if (referenced is GenericInstanceType generic)
                {
                    foreach (var argument in generic.GenericArguments)
                    {
                        Use(argument);
                    }
                }

                referenced = referenced?.GetElementType();

                if (referenced is null || referenced is GenericParameter)
                {
                    return;
                }

                uses(type, referenced);
            }

            Use(type.BaseType);
            type.Interfaces.ToList().ForEach(i => Use(i.InterfaceType));
            type.Fields.ToList().ForEach(f => Use(f.FieldType));
            type.Properties.ToList().ForEach(p => Use(p.PropertyType));
            type.Events.ToList().ForEach(e => Use(e.EventType));
            foreach (var method in type.Methods)
            {
                Use(method.ReturnType);
                method.Parameters.ToList().ForEach(p => Use(p.ParameterType));
                if (!method.HasBody)
                {
                    continue;
                }

                method.Body.Variables.ToList().ForEach(v => Use(v.VariableType));
                foreach (var instruction in method.Body.Instructions)
                {
                    switch (instruction.Operand)
                    {
                        case TypeReference referenced: Use(referenced); break;
                        case MethodReference called: Use(called.DeclaringType); Use(called.ReturnType); break;
                        case FieldReference field: Use(field.DeclaringType); Use(field.FieldType); break;
                    }
                }
            }
        }
    }

    // Nested and compiler-made types count for the namespace of the type they sit in.
    private static string NamespaceOf(TypeReference type)
    {
        while (type.DeclaringType is { } outer)
        {
            type = outer;
        }

        return type.Namespace;
    }

    private static string Describe(List<string> group, Dictionary<string, Dictionary<string, string>> uses)
    {
        var lines = group.SelectMany(from => uses[from].Where(u => group.Contains(u.Key)).Select(u => $"    {from} -> {u.Key} ({u.Value})"));
        return string.Join(", ", group.Order()) + ":\n" + string.Join("\n", lines.Order());
    }

    // Tarjan's algorithm: the groups in which every namespace reaches every other.
    private static List<List<string>> StronglyConnected(IEnumerable<string> nodes, Func<string, IEnumerable<string>> next)
    {
        var index = new Dictionary<string, int>();
        var low = new Dictionary<string, int>();
        var stack = new Stack<string>();
        var onStack = new HashSet<string>();
        var groups = new List<List<string>>();
        int counter = 0;

        void Visit(string node)
        {
            index[node] = low[node] = counter++;
            stack.Push(node);
            onStack.Add(node);
            foreach (var target in next(node))
            {
                if (!index.ContainsKey(target))
                {
                    Visit(target);
                    low[node] = Math.Min(low[node], low[target]);
                }
                else if (onStack.Contains(target))
                {
                    low[node] = Math.Min(low[node], index[target]);
                }
            }

            if (low[node] == index[node])
            {
                var group = new List<string>();
                string member;
                do
                {
                    member = stack.Pop();
                    onStack.Remove(member);
                    group.Add(member);
                }
                while (member != node);
                groups.Add(group);
            }
        }

        foreach (var node in nodes.ToList())
        {
            if (!index.ContainsKey(node))
            {
                Visit(node);
            }
        }

        return groups;
    }
}
