using System.Collections.Generic;
using System.Linq;
using System.Text;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp.Syntax;
using Microsoft.CodeAnalysis.Text;

namespace Stackrun.Engine.Generators;

/// <summary>
/// For every component class of the assembly being compiled, writes out what the engine would otherwise
/// have to find by reflection: how a clone points its references at the copied objects and copies its
/// lists and arrays, which collections a clone must not share with its original, and which per-frame
/// calls the class has (as marker interfaces). A component that needs any of that must be partial.
/// </summary>
[Generator]
public sealed class ComponentCodeGenerator : IIncrementalGenerator
{
    const string Core = "Stackrun.Engine.Core";

    static readonly DiagnosticDescriptor MustBePartial = new(
        "STACKRUN001", "Component must be partial",
        "'{0}' must be declared partial (with every class that contains it) so that its clone copy and its per-frame calls are generated",
        "Stackrun", DiagnosticSeverity.Error, true);

    static readonly DiagnosticDescriptor CannotAssign = new(
        "STACKRUN002", "A copied field must be assignable",
        "'{0}.{1}' is copied when the component is cloned, so it needs a setter",
        "Stackrun", DiagnosticSeverity.Error, true);

    public void Initialize(IncrementalGeneratorInitializationContext context) =>
        context.RegisterSourceOutput(context.CompilationProvider, static (spc, compilation) => Generate(spc, compilation));

    static void Generate(SourceProductionContext spc, Compilation compilation)
    {
        var component = compilation.GetTypeByMetadataName(Core + ".Component");
        if (component == null) return;
        var known = new Known(compilation, component);
        foreach (var type in AllTypes(compilation.Assembly.GlobalNamespace))
        {
            if (type.TypeKind != TypeKind.Class || SymbolEqualityComparer.Default.Equals(type, component)) continue;
            if (!known.IsComponent(type)) continue;
            var text = Emit(type, known, spc);
            if (text == null) continue;
            var name = type.ToDisplayString(SymbolDisplayFormat.FullyQualifiedFormat).Replace("global::", "").Replace('<', '[').Replace('>', ']');
            spc.AddSource(name + ".g.cs", SourceText.From(text, Encoding.UTF8));
        }
    }

    static IEnumerable<INamedTypeSymbol> AllTypes(INamespaceSymbol ns)
    {
        foreach (var member in ns.GetMembers())
        {
            if (member is INamespaceSymbol child)
                foreach (var t in AllTypes(child)) yield return t;
            else if (member is INamedTypeSymbol type)
                foreach (var t in WithNested(type)) yield return t;
        }
    }

    static IEnumerable<INamedTypeSymbol> WithNested(INamedTypeSymbol type)
    {
        yield return type;
        foreach (var nested in type.GetTypeMembers())
            foreach (var t in WithNested(nested)) yield return t;
    }

    enum Treatment { None, Remap, RemapAny, CopyArray, CopyList, CopyIfList, MustNotShare }

    sealed class Known
    {
        public readonly INamedTypeSymbol Component, SceneObject, Transform, List, Enumerable, Pool;
        public Known(Compilation c, INamedTypeSymbol component)
        {
            Component = component;
            SceneObject = c.GetTypeByMetadataName(Core + ".SceneObject");
            Transform = c.GetTypeByMetadataName(Core + ".Transform");
            List = c.GetTypeByMetadataName("System.Collections.Generic.List`1");
            Enumerable = c.GetTypeByMetadataName("System.Collections.IEnumerable");
            Pool = c.GetTypeByMetadataName(Core + ".IObjectPool");
        }

        public bool IsComponent(ITypeSymbol t)
        {
            for (var b = t; b != null; b = b.BaseType)
                if (SymbolEqualityComparer.Default.Equals(b, Component)) return true;
            return false;
        }

        bool Is(ITypeSymbol t, INamedTypeSymbol what) => what != null && SymbolEqualityComparer.Default.Equals(t, what);

        bool Implements(ITypeSymbol t, INamedTypeSymbol what) =>
            what != null && (Is(t, what) || t.AllInterfaces.Any(i => Is(i, what)));

        public bool IsCollection(ITypeSymbol t) => Implements(t, Enumerable) || Implements(t, Pool);

        public Treatment Of(ITypeSymbol t, out ITypeSymbol element)
        {
            element = null;
            if (t.SpecialType == SpecialType.System_String || t.IsValueType || t.TypeKind == TypeKind.Delegate || t.TypeKind == TypeKind.Pointer) return Treatment.None;
            if (t is IArrayTypeSymbol array)
            {
                if (array.Rank != 1) return Treatment.MustNotShare;
                element = array.ElementType;
                return Treatment.CopyArray;
            }
            if (t is INamedTypeSymbol named && named.IsGenericType && Is(named.OriginalDefinition, List))
            {
                element = named.TypeArguments[0];
                return Treatment.CopyList;
            }
            if (Is(t, SceneObject) || Is(t, Transform) || IsComponent(t)) return Treatment.Remap;
            if (t.SpecialType == SpecialType.System_Object) return Treatment.RemapAny;
            if (t.TypeKind == TypeKind.Interface)
            {
                // An interface a list implements (IReadOnlyList<T> and the like) holding a list: copied as one.
                if (t is INamedTypeSymbol face && face.IsGenericType && face.TypeArguments.Length == 1 && List != null)
                {
                    var list = List.Construct(face.TypeArguments[0]);
                    if (list.AllInterfaces.Any(i => Is(i, face)))
                    {
                        element = face.TypeArguments[0];
                        return Treatment.CopyIfList;
                    }
                }
                return IsCollection(t) ? Treatment.MustNotShare : Treatment.RemapAny;
            }
            if (t.TypeKind == TypeKind.TypeParameter) return Treatment.RemapAny;
            return IsCollection(t) ? Treatment.MustNotShare : Treatment.None;
        }
    }

    static readonly string[] Hooks = { "Update", "LateUpdate", "FixedUpdate" };
    static readonly string[] HookInterfaces = { "IHasUpdate", "IHasLateUpdate", "IHasFixedUpdate" };

    static string Emit(INamedTypeSymbol type, Known known, SourceProductionContext spc)
    {
        var copies = new StringBuilder();
        var checks = new StringBuilder();
        var accessors = new StringBuilder();
        var self = type.Name;
        int n = 0;
        foreach (var member in type.GetMembers())
        {
            if (member is not IFieldSymbol f || f.IsStatic || f.IsConst) continue;
            var treatment = known.Of(f.Type, out var element);
            if (treatment == Treatment.None) continue;
            var label = f.AssociatedSymbol?.Name ?? f.Name;
            var type_ = f.Type.ToDisplayString(SymbolDisplayFormat.FullyQualifiedFormat);
            // What the generated code reads and writes: the field, or a reference to it where it is read-only.
            string access = "this." + f.Name, originalAccess = "o." + f.Name;
            bool assigns = treatment is not Treatment.MustNotShare;
            if (f.AssociatedSymbol is IPropertySymbol p)
            {
                access = "this." + p.Name;
                originalAccess = "o." + p.Name;
                if (assigns && p.SetMethod == null)
                {
                    spc.ReportDiagnostic(Diagnostic.Create(CannotAssign, f.Locations.FirstOrDefault(), type.Name, label));
                    continue;
                }
            }
            else if (f.IsReadOnly && assigns)
            {
                var accessor = "__field" + n++;
                accessors.AppendLine($"    [global::System.Runtime.CompilerServices.UnsafeAccessor(global::System.Runtime.CompilerServices.UnsafeAccessorKind.Field, Name = \"{f.Name}\")]");
                accessors.AppendLine($"    static extern ref {type_} {accessor}({Self(type)} self);");
                access = accessor + "(this)";
                originalAccess = accessor + "(o)";
            }
            string elem = element?.ToDisplayString(SymbolDisplayFormat.FullyQualifiedFormat);
            switch (treatment)
            {
                case Treatment.Remap:
                case Treatment.RemapAny:
                    copies.AppendLine($"        {access} = map.Remap({access});");
                    break;
                case Treatment.CopyArray:
                    copies.AppendLine($"        {access} = map.CopyArray({access});");
                    break;
                case Treatment.CopyList:
                    copies.AppendLine($"        {access} = map.CopyList({access});");
                    break;
                case Treatment.CopyIfList:
                    copies.AppendLine($"        {access} = map.CopyIfList<{type_}, {elem}>({access});");
                    break;
            }
            if (treatment is Treatment.MustNotShare or Treatment.RemapAny or Treatment.CopyIfList)
                checks.AppendLine($"        if (global::{Core}.CloneMap.SharesCollection({access}, {originalAccess})) return \"{self}.{label} holds a \" + global::{Core}.CloneMap.NameOf({access});");
        }

        var hooks = new List<string>();
        for (int i = 0; i < Hooks.Length; i++)
            if (type.GetMembers(Hooks[i]).Any(m => m is IMethodSymbol { IsOverride: true, Parameters.Length: 0 }))
                hooks.Add("global::" + Core + "." + HookInterfaces[i]);

        if (copies.Length == 0 && checks.Length == 0 && hooks.Count == 0) return null;

        if (!IsPartialAll(type))
        {
            spc.ReportDiagnostic(Diagnostic.Create(MustBePartial, type.Locations.FirstOrDefault(), type.ToDisplayString()));
            return null;
        }

        var sb = new StringBuilder();
        sb.AppendLine("// <auto-generated/>");
        sb.AppendLine("#nullable disable");
        if (!type.ContainingNamespace.IsGlobalNamespace) sb.AppendLine($"namespace {type.ContainingNamespace.ToDisplayString()};");
        var containers = new List<INamedTypeSymbol>();
        for (var c = type.ContainingType; c != null; c = c.ContainingType) containers.Insert(0, c);
        foreach (var c in containers) sb.AppendLine($"partial {Keyword(c)} {Declared(c)} {{");
        sb.Append($"partial class {Declared(type)}");
        if (hooks.Count > 0) sb.Append(" : " + string.Join(", ", hooks));
        sb.AppendLine();
        sb.AppendLine("{");
        sb.Append(accessors);
        if (copies.Length > 0)
        {
            sb.AppendLine($"    protected override void CopyReferences(global::{Core}.CloneMap map)");
            sb.AppendLine("    {");
            sb.AppendLine("        base.CopyReferences(map);");
            sb.Append(copies);
            sb.AppendLine("    }");
        }
        if (checks.Length > 0)
        {
            sb.AppendLine($"    protected override string SharedWithOriginal(global::{Core}.Component original)");
            sb.AppendLine("    {");
            sb.AppendLine("        var shared = base.SharedWithOriginal(original);");
            sb.AppendLine("        if (shared != null) return shared;");
            sb.AppendLine($"        var o = ({Self(type)})original;");
            sb.Append(checks);
            sb.AppendLine("        return null;");
            sb.AppendLine("    }");
        }
        sb.AppendLine("}");
        foreach (var _ in containers) sb.AppendLine("}");
        return sb.ToString();
    }

    static string Keyword(INamedTypeSymbol t) => t.IsRecord ? (t.IsValueType ? "record struct" : "record") : t.TypeKind == TypeKind.Struct ? "struct" : t.TypeKind == TypeKind.Interface ? "interface" : "class";

    static string Declared(INamedTypeSymbol t) => t.TypeParameters.Length == 0 ? t.Name : t.Name + "<" + string.Join(", ", t.TypeParameters.Select(p => p.Name)) + ">";

    static string Self(INamedTypeSymbol t) => t.ToDisplayString(SymbolDisplayFormat.FullyQualifiedFormat);

    static bool IsPartialAll(INamedTypeSymbol type)
    {
        for (var t = type; t != null; t = t.ContainingType)
        {
            bool partial = false;
            foreach (var r in t.DeclaringSyntaxReferences)
                if (r.GetSyntax() is TypeDeclarationSyntax d && d.Modifiers.Any(m => m.Text == "partial")) partial = true;
            if (!partial) return false;
        }
        return true;
    }
}
