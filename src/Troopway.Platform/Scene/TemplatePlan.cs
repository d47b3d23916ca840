using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace Troopway.Platform;

/// <summary>
/// How one behaviour type is copied from its template: made new (its field initialisers give it fresh runtime state),
/// then given its template data: public fields, auto-properties with a public getter and setter, and what carries
/// [Template]. Values that need no copying go over in one compiled step; the rest go through the copier's rules.
/// </summary>
internal sealed class TemplatePlan
{
    const BindingFlags Declared = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    static readonly ConcurrentDictionary<Type, TemplatePlan> plans = new();

    readonly Func<Component> create;
    readonly Action<Component, Component>? assign;
    readonly FieldInfo[] copied;
    readonly PropertyInfo[] properties;

    TemplatePlan(Type type)
    {
        create = type.GetConstructor(Type.EmptyTypes) != null
            ? Expression.Lambda<Func<Component>>(Expression.New(type)).Compile()
            : () => (Component)Activator.CreateInstance(type, nonPublic: true)!;
        var assigned = new List<FieldInfo>();
        var copiedList = new List<FieldInfo>();
        var propertyList = new List<PropertyInfo>();
        for (var t = type; t != null && t != typeof(Component); t = t.BaseType)
        {
            foreach (var f in t.GetFields(Declared))
            {
                if (!IsTemplateField(t, f)) continue;
                if (!f.IsInitOnly && CopyRules.KindOf(f.FieldType) == CopyKind.Shared) assigned.Add(f);
                else copiedList.Add(f);
            }
            // Base first, as a builder sets them: a derived setter may rely on what a base one set.
            int at = 0;
            foreach (var p in t.GetProperties(Declared))
                if (p.IsDefined(typeof(TemplateAttribute)) && p.GetMethod != null && p.SetMethod != null) propertyList.Insert(at++, p);
        }
        assign = assigned.Count > 0 ? CompileAssign(type, assigned) : null;
        copied = copiedList.ToArray();
        properties = propertyList.ToArray();
    }

    public static TemplatePlan For(Type type) => plans.GetOrAdd(type, static t => new TemplatePlan(t));

    public Component Create() => create();

    /// <summary>Gives <paramref name="to"/> the template data of <paramref name="from"/>; references are resolved through <paramref name="map"/>.</summary>
    public void Copy(Component from, Component to, Dictionary<object, object> map)
    {
        to.SetEnabledSilently(from.Enabled);
        assign?.Invoke(from, to);
        for (int i = 0; i < copied.Length; i++)
        {
            var f = copied[i];
            f.SetValue(to, ComponentCloner.CopyValue(f.GetValue(from), map));
        }
        for (int i = 0; i < properties.Length; i++)
        {
            var p = properties[i];
            p.SetValue(to, ComponentCloner.CopyValue(p.GetValue(from), map));
        }
    }

    static bool IsTemplateField(Type declaring, FieldInfo f)
    {
        if (f.IsDefined(typeof(TemplateAttribute))) return true;
        if (f.IsPublic) return true;
        if (!f.Name.StartsWith('<') || !f.Name.EndsWith(">k__BackingField", StringComparison.Ordinal)) return false;
        var p = declaring.GetProperty(f.Name[1..f.Name.IndexOf('>')], Declared);
        return p != null && p.GetMethod?.IsPublic == true && p.SetMethod?.IsPublic == true && !p.IsDefined(typeof(TemplateAttribute));
    }

    static Action<Component, Component> CompileAssign(Type type, List<FieldInfo> fields)
    {
        var from = Expression.Parameter(typeof(Component), "from");
        var to = Expression.Parameter(typeof(Component), "to");
        var source = Expression.Variable(type, "source");
        var target = Expression.Variable(type, "target");
        var body = new List<Expression>
        {
            Expression.Assign(source, Expression.Convert(from, type)),
            Expression.Assign(target, Expression.Convert(to, type)),
        };
        foreach (var f in fields) body.Add(Expression.Assign(Expression.Field(target, f), Expression.Field(source, f)));
        return Expression.Lambda<Action<Component, Component>>(Expression.Block(new[] { source, target }, body), from, to).Compile();
    }
}
