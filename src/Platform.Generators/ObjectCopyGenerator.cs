using System.Collections.Generic;
using System.Linq;
using System.Text;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp.Syntax;

namespace Brakmoor.Platform.Generators;

/// <summary>
/// Writes, for every component, transform and [Serializable] record of the project, the code that
/// carries its fields into a copy made by Instantiate, and registers it with the engine's ObjectCopy
/// when the assembly loads. Private fields are reached through unsafe accessors, so the game's types
/// stay as they are and nothing is read by reflection at run time.
/// </summary>
[Generator]
public sealed class ObjectCopyGenerator : IIncrementalGenerator
{
    private static readonly DiagnosticDescriptor Unreachable = new(
        "BRKCOPY01",
        "A copied type the generated copy cannot name",
        "'{0}' is copied field by field by Instantiate, but the generated copy cannot name '{1}': make it internal or public",
        "Brakmoor.ObjectCopy",
        DiagnosticSeverity.Error,
        isEnabledByDefault: true);

    private static readonly DiagnosticDescriptor Generic = new(
        "BRKCOPY02",
        "A generic copied type",
        "'{0}' is copied field by field by Instantiate, and the generated copy does not handle generic types: declare its fields in a closed type",
        "Brakmoor.ObjectCopy",
        DiagnosticSeverity.Error,
        isEnabledByDefault: true);

    public void Initialize(IncrementalGeneratorInitializationContext context) =>
        context.RegisterSourceOutput(context.CompilationProvider, static (spc, compilation) => new Writer(compilation, spc).Run());

    private sealed class Writer
    {
        private const string Copy = "global::Brakmoor.Platform.Objects.ObjectCopy";
        private const string Accessor = "[global::System.Runtime.CompilerServices.UnsafeAccessor(global::System.Runtime.CompilerServices.UnsafeAccessorKind.Field, Name = ";

        private static readonly SymbolDisplayFormat Full = SymbolDisplayFormat.FullyQualifiedFormat;

        private readonly Compilation compilation;
        private readonly SourceProductionContext spc;
        private readonly INamedTypeSymbol? component, transform, engineObject, systemType;
        private readonly INamedTypeSymbol? list, dictionary, set, queue, stack, listened, subscriptions, tween;

        public Writer(Compilation compilation, SourceProductionContext spc)
        {
            this.compilation = compilation;
            this.spc = spc;
            component = compilation.GetTypeByMetadataName("Brakmoor.Platform.Objects.Component");
            transform = compilation.GetTypeByMetadataName("Brakmoor.Platform.Objects.Transform");
            engineObject = compilation.GetTypeByMetadataName("Brakmoor.Platform.Objects.EngineObject");
            systemType = compilation.GetTypeByMetadataName("System.Type");
            list = compilation.GetTypeByMetadataName("System.Collections.Generic.List`1");
            dictionary = compilation.GetTypeByMetadataName("System.Collections.Generic.Dictionary`2");
            set = compilation.GetTypeByMetadataName("System.Collections.Generic.HashSet`1");
            queue = compilation.GetTypeByMetadataName("System.Collections.Generic.Queue`1");
            stack = compilation.GetTypeByMetadataName("System.Collections.Generic.Stack`1");
            listened = compilation.GetTypeByMetadataName("Brakmoor.Platform.Listened`1");
            subscriptions = compilation.GetTypeByMetadataName("Brakmoor.Platform.Objects.Subscriptions");
            tween = compilation.GetTypeByMetadataName("Brakmoor.Platform.Tweening.Tween");
        }

        private sealed class Field
        {
            public Field(INamedTypeSymbol owner, string name, ITypeSymbol type)
            {
                Owner = owner;
                Name = name;
                Type = type;
            }

            public INamedTypeSymbol Owner { get; }
            public string Name { get; }
            public ITypeSymbol Type { get; }
        }

        private sealed class Output
        {
            public readonly StringBuilder Registrations = new();
            public readonly StringBuilder Members = new();
            public int Count;
            public bool HasComponents;
        }

        public void Run()
        {
            if (component is null || transform is null || engineObject is null) return;
            var outputs = new SortedDictionary<string, Output>(System.StringComparer.Ordinal);
            foreach (var type in AllTypes(compilation.Assembly.GlobalNamespace))
            {
                if (type.TypeKind != TypeKind.Class || type.IsStatic) continue;
                string ns = type.ContainingNamespace.IsGlobalNamespace ? "" : type.ContainingNamespace.ToDisplayString();
                if (!outputs.TryGetValue(ns, out var output)) outputs[ns] = output = new Output();
                if (InheritsFrom(type, component) && !SymbolEqualityComparer.Default.Equals(type, transform))
                {
                    output.HasComponents = true;
                    WriteComponent(type, output);
                }
                else if (type.IsSerializable && !InheritsFrom(type, engineObject)) WriteRecord(type, output);
            }
            foreach (var pair in outputs)
            {
                if (pair.Value.Count == 0 && !pair.Value.HasComponents) continue;
                spc.AddSource((pair.Key.Length == 0 ? "global" : pair.Key) + ".ObjectCopies.g.cs", Source(pair.Key, pair.Value));
            }
        }

        private static IEnumerable<INamedTypeSymbol> AllTypes(INamespaceSymbol ns)
        {
            foreach (var child in ns.GetNamespaceMembers())
                foreach (var t in AllTypes(child)) yield return t;
            foreach (var t in ns.GetTypeMembers())
                foreach (var n in WithNested(t)) yield return n;
        }

        private static IEnumerable<INamedTypeSymbol> WithNested(INamedTypeSymbol type)
        {
            yield return type;
            foreach (var nested in type.GetTypeMembers())
                foreach (var n in WithNested(nested)) yield return n;
        }

        private void WriteComponent(INamedTypeSymbol type, Output output)
        {
            var declared = DeclaredFields(type);
            var work = declared.Select(f => (field: f, expr: CopyExpr(f.Type, "f", 0))).Where(w => w.expr is not null).ToList();
            bool isTransform = InheritsFrom(type, transform!);
            if (work.Count == 0 && !isTransform) return;
            if (!CanName(type, declared)) return;

            int index = output.Count++;
            string name = type.ToDisplayString(Full);
            var m = output.Members;
            if (work.Count > 0)
            {
                output.Registrations.AppendLine($"            {Copy}.RegisterComponent(typeof({name}), Copy{index});");
                m.AppendLine($"        private static void Copy{index}(global::Brakmoor.Platform.Objects.Component component, {Copy} copy)");
                m.AppendLine("        {");
                m.AppendLine($"            var o = ({name})component;");
                foreach (var (field, expr) in work)
                    m.AppendLine(expr == "null"
                        ? $"            {AccessorName(index, declared, field)}(o) = null;"
                        : $"            {{ ref var f = ref {AccessorName(index, declared, field)}(o); f = {expr}; }}");
                m.AppendLine("        }");
            }
            if (isTransform)
            {
                bool canMake = !type.IsAbstract && type.InstanceConstructors.Any(c => c.Parameters.Length == 0 && compilation.IsSymbolAccessibleWithin(c, compilation.Assembly));
                string create = canMake ? $"static () => new {name}()" : "null";
                output.Registrations.AppendLine($"            {Copy}.RegisterTransform(typeof({name}), {create}, Carry{index});");
                m.AppendLine($"        private static void Carry{index}(global::Brakmoor.Platform.Objects.Transform from, global::Brakmoor.Platform.Objects.Transform to)");
                m.AppendLine("        {");
                foreach (var field in declared)
                {
                    string accessor = AccessorName(index, declared, field);
                    m.AppendLine($"            {accessor}(({name})to) = {accessor}(({name})from);");
                }
                m.AppendLine("        }");
            }
            WriteAccessors(index, declared, isTransform ? declared : work.Select(w => w.field), m);
        }

        private void WriteRecord(INamedTypeSymbol type, Output output)
        {
            var fields = new List<Field>();
            for (var t = type; t is not null && t.SpecialType != SpecialType.System_Object; t = t.BaseType)
                fields.AddRange(DeclaredFields(t));
            if (!CanName(type, fields)) return;
            foreach (var f in fields)
                if (!SymbolEqualityComparer.Default.Equals(f.Owner, type) && !CanName(type, f.Owner)) return;

            int index = output.Count++;
            string name = type.ToDisplayString(Full);
            var m = output.Members;
            output.Registrations.AppendLine($"            {Copy}.RegisterRecord(typeof({name}), Record{index});");
            m.AppendLine($"        private static void Record{index}(object record, {Copy} copy)");
            m.AppendLine("        {");
            m.AppendLine($"            var o = ({name})record;");
            foreach (var field in fields)
            {
                string? expr = CopyExpr(field.Type, "f", 0);
                if (expr is null) continue;
                m.AppendLine(expr == "null"
                    ? $"            {AccessorName(index, fields, field)}(o) = null;"
                    : $"            {{ ref var f = ref {AccessorName(index, fields, field)}(o); f = {expr}; }}");
            }
            m.AppendLine("        }");
            WriteAccessors(index, fields, fields.Where(f => CopyExpr(f.Type, "f", 0) is not null), m);
        }

        private static string AccessorName(int index, List<Field> fields, Field field) => $"F{index}_{fields.IndexOf(field)}";

        private static void WriteAccessors(int index, List<Field> fields, IEnumerable<Field> used, StringBuilder m)
        {
            var wanted = new HashSet<Field>(used);
            for (int i = 0; i < fields.Count; i++)
            {
                var f = fields[i];
                if (!wanted.Contains(f)) continue;
                m.AppendLine($"        {Accessor}\"{f.Name}\")]");
                m.AppendLine($"        private static extern ref {f.Type.ToDisplayString(Full)} F{index}_{i}({f.Owner.ToDisplayString(Full)} o);");
            }
        }

        /// <summary>The instance fields a type declares itself: plain fields, property backing fields, field-like events.</summary>
        private static List<Field> DeclaredFields(INamedTypeSymbol type)
        {
            var fields = new List<Field>();
            foreach (var member in type.GetMembers())
            {
                switch (member)
                {
                    case IFieldSymbol { IsStatic: false, IsConst: false, IsFixedSizeBuffer: false } f:
                        fields.Add(new Field(type, f.Name, f.Type));
                        break;
                    case IEventSymbol { IsStatic: false } e when IsFieldLike(e):
                        fields.Add(new Field(type, e.Name, e.Type));
                        break;
                }
            }
            return fields;
        }

        private static bool IsFieldLike(IEventSymbol e) =>
            e.DeclaringSyntaxReferences.Length > 0 && e.DeclaringSyntaxReferences.All(r => r.GetSyntax() is VariableDeclaratorSyntax);

        private bool CanName(INamedTypeSymbol owner, List<Field> fields)
        {
            if (owner.IsGenericType)
            {
                spc.ReportDiagnostic(Diagnostic.Create(Generic, owner.Locations.FirstOrDefault(), owner.Name));
                return false;
            }
            if (!CanName(owner, owner)) return false;
            foreach (var f in fields)
                if (!CanName(owner, f.Type)) return false;
            return true;
        }

        private bool CanName(INamedTypeSymbol owner, ITypeSymbol type)
        {
            bool ok = type switch
            {
                IArrayTypeSymbol a => CanName(owner, a.ElementType),
                IPointerTypeSymbol or IFunctionPointerTypeSymbol => true,
                INamedTypeSymbol n => compilation.IsSymbolAccessibleWithin(n.OriginalDefinition, compilation.Assembly)
                                      && (n.ContainingType is null || CanName(owner, n.ContainingType))
                                      && n.TypeArguments.All(a => CanName(owner, a)),
                _ => true,
            };
            if (!ok && type is not IArrayTypeSymbol && !(type is INamedTypeSymbol { TypeArguments.Length: > 0 }))
                spc.ReportDiagnostic(Diagnostic.Create(Unreachable, owner.Locations.FirstOrDefault(), owner.Name, type.ToDisplayString()));
            return ok;
        }

        /// <summary>
        /// The expression giving what the copy's field holds, from the original's value in <paramref name="value"/>;
        /// null when the value is kept as it is.
        /// </summary>
        private string? CopyExpr(ITypeSymbol type, string value, int depth)
        {
            string copy = depth == 0 ? "copy" : $"c{depth}";
            if (type.IsValueType || type.SpecialType == SpecialType.System_String || InheritsFrom(type, systemType, orIs: true))
                return null;
            if (type.TypeKind == TypeKind.Delegate || type.SpecialType is SpecialType.System_Delegate or SpecialType.System_MulticastDelegate)
                return "null";
            // A kept tween moves the original's objects: the copy makes its own when it first needs one.
            if (InheritsFrom(type, tween, orIs: true)) return "null";
            // A list of listeners is subscriptions as a delegate is: the copy starts with an empty one of its own.
            // So do the undos of the original's subscriptions: releasing them is the original's business.
            if (IsListenerList(type) || Same(type.OriginalDefinition, subscriptions)) return $"new {type.ToDisplayString(Full)}()";
            if (InheritsFrom(type, engineObject, orIs: true)) return $"{copy}.Engine({value})";
            if (type is IArrayTypeSymbol { IsSZArray: true } array)
                return $"{copy}.Array({value}, {Item(array.ElementType, depth)})";
            if (type is INamedTypeSymbol { IsGenericType: true } named)
            {
                var definition = named.OriginalDefinition;
                var args = named.TypeArguments;
                if (Same(definition, list)) return $"{copy}.List({value}, {Item(args[0], depth)})";
                if (Same(definition, dictionary)) return $"{copy}.Dictionary({value}, {Item(args[0], depth)}, {Item(args[1], depth)})";
                if (Same(definition, set)) return $"{copy}.Set({value})";
                if (Same(definition, queue)) return $"{copy}.Queue({value}, {Item(args[0], depth)})";
                if (Same(definition, stack)) return $"{copy}.Stack({value}, {Item(args[0], depth)})";
            }
            // A sealed type says all it can hold: shared unless it is a record with a copy of its own.
            if (type.IsSealed && type is not IArrayTypeSymbol && type is not INamedTypeSymbol { IsSerializable: true }) return null;
            return $"({type.ToDisplayString(Full)}){copy}.Any({value})";
        }

        private string Item(ITypeSymbol type, int depth)
        {
            int d = depth + 1;
            string? expr = CopyExpr(type, $"v{d}", d);
            return expr is null ? "null" : $"static (c{d}, v{d}) => {expr}";
        }

        private static bool Same(ISymbol a, ISymbol? b) => SymbolEqualityComparer.Default.Equals(a, b);

        private bool IsListenerList(ITypeSymbol type)
        {
            if (listened is null) return false;
            for (var t = type.BaseType; t is not null; t = t.BaseType)
                if (Same(t.OriginalDefinition, listened)) return true;
            return false;
        }

        private static bool InheritsFrom(ITypeSymbol type, INamedTypeSymbol? baseType, bool orIs = false)
        {
            if (baseType is null) return false;
            for (var t = orIs ? type : type.BaseType; t is not null; t = t.BaseType)
                if (SymbolEqualityComparer.Default.Equals(t, baseType)) return true;
            return false;
        }

        private static string Source(string ns, Output output)
        {
            var s = new StringBuilder();
            s.AppendLine("// <auto-generated/>");
            s.AppendLine("#nullable disable");
            s.AppendLine("#pragma warning disable CS0612, CS0618");
            bool wrapped = ns.Length > 0;
            if (wrapped) s.AppendLine($"namespace {ns}").AppendLine("{");
            s.AppendLine("    [global::System.CodeDom.Compiler.GeneratedCode(\"Brakmoor.Platform.Generators\", \"1.0\")]");
            s.AppendLine("    internal static class GeneratedObjectCopies");
            s.AppendLine("    {");
            s.AppendLine("        [global::System.Runtime.CompilerServices.ModuleInitializer]");
            s.AppendLine("        internal static void Register()");
            s.AppendLine("        {");
            s.AppendLine($"            {Copy}.RegisterAssembly(typeof(GeneratedObjectCopies).Assembly);");
            s.Append(output.Registrations);
            s.AppendLine("        }");
            s.Append(output.Members);
            s.AppendLine("    }");
            if (wrapped) s.AppendLine("}");
            return s.ToString();
        }
    }
}
