/*
 * Runs one table of field types through instantiation and through the copier directly. A row names
 * a type, makes a sample value and states the outcome expected. The tests close Holder over that
 * type by reflection, put the sample in its value field, copy the component and compare. The first
 * test takes every row through EngineObject.Instantiate, and the second takes the rows that aren't
 * refused through both forms of the copier. To cover another field type, add a row to Cases, since
 * both theories draw their names from it.
 */
using System.Collections;

namespace Shoal.Engine.Tests.Scene;

/// <summary>What instantiation does with a [Serialized] field, by the field's type: copy it, keep it shared, or refuse.</summary>
public sealed class CopierTableTests
{
    public enum Outcome { Copied, Kept, Refused }

    /// <summary>
    /// One generic component stands in for a class per field type. Its name and field name are part
    /// of the expected error text, "Holder`1.value", so renaming either breaks the refusal rows.
    /// </summary>
    private sealed class Holder<T> : Behaviour
    {
        [Serialized] public T? value = default;
    }

    /// <summary>
    /// The attribute on the class marks its instances as data to be copied, so a copy holds a new
    /// Point and doesn't share the old one.
    /// </summary>
    [Serialized]
    public sealed class Point
    {
        public int x;
    }

    /// <summary>
    /// A single shared instance, so a test can tell by reference that a copied list still points at
    /// the same material.
    /// </summary>
    private static readonly Material Asset = new("asset", Rgba.Red);

    /// <summary>
    /// Sample is a function, so each run gets a fresh value; the Material rows still share Asset.
    /// TypeName is the text a refusal must contain, with runtime names such as Int32 for int, and
    /// is left empty for rows that aren't refused.
    /// </summary>
    private static readonly Dictionary<string, (Type Type, Func<object> Sample, Outcome Outcome, string TypeName)> Cases = new()
    {
        ["int"] = (typeof(int), () => 7, Outcome.Copied, ""),
        ["string"] = (typeof(string), () => "seven", Outcome.Copied, ""),
        ["int[]"] = (typeof(int[]), () => new[] { 1, 2, 3 }, Outcome.Copied, ""),
        ["List<int>"] = (typeof(List<int>), () => new List<int> { 1, 2 }, Outcome.Copied, ""),
        ["List<string>"] = (typeof(List<string>), () => new List<string> { "a", "b" }, Outcome.Copied, ""),
        ["Point"] = (typeof(Point), () => new Point { x = 4 }, Outcome.Copied, ""),
        ["List<Point>"] = (typeof(List<Point>), () => new List<Point> { new() { x = 1 } }, Outcome.Copied, ""),
        ["Point[]"] = (typeof(Point[]), () => new[] { new Point { x = 2 } }, Outcome.Copied, ""),
        ["Material"] = (typeof(Material), () => Asset, Outcome.Kept, ""),
        ["List<Material>"] = (typeof(List<Material>), () => new List<Material> { Asset }, Outcome.Copied, ""),
        ["Action"] = (typeof(Action), () => (Action)(() => { }), Outcome.Kept, ""),
        ["Dictionary<string,int>"] = (typeof(Dictionary<string, int>), () => new Dictionary<string, int> { ["a"] = 1 }, Outcome.Refused, "Dictionary<String, Int32>"),
        ["HashSet<int>"] = (typeof(HashSet<int>), () => new HashSet<int> { 1 }, Outcome.Refused, "HashSet<Int32>"),
        ["Queue<int>"] = (typeof(Queue<int>), () => new Queue<int>([1]), Outcome.Refused, "Queue<Int32>"),
        ["Stack<int>"] = (typeof(Stack<int>), () => new Stack<int>([1]), Outcome.Refused, "Stack<Int32>"),
        ["LinkedList<int>"] = (typeof(LinkedList<int>), () => new LinkedList<int>([1]), Outcome.Refused, "LinkedList<Int32>"),
        ["IList<int>"] = (typeof(IList<int>), () => (IList<int>)new List<int> { 1 }, Outcome.Refused, "IList<Int32>"),
        ["int[,]"] = (typeof(int[,]), () => new int[2, 2], Outcome.Refused, "Int32[,]"),
        ["List<List<int>>"] = (typeof(List<List<int>>), () => new List<List<int>> { new() { 1 } }, Outcome.Refused, "List<List<Int32>>"),
        ["int[][]"] = (typeof(int[][]), () => new[] { new[] { 1 } }, Outcome.Refused, "Int32[][]"),
    };

    /// <summary>
    /// Passes only the row names to the theory; the test looks up the type, the sample and the
    /// outcome in Cases by that name.
    /// </summary>
    public static TheoryData<string> Rows()
    {
        var rows = new TheoryData<string>();
        foreach (var name in Cases.Keys) rows.Add(name);
        return rows;
    }

    [Theory]
    [MemberData(nameof(Rows))]
    public void A_serialized_field_is_copied_kept_or_refused_by_its_type(string type)
    {
        using var host = new HeadlessHost();
        var (fieldType, sample, outcome, typeName) = Cases[type];
        var holderType = typeof(Holder<>).MakeGenericType(fieldType);
        var original = new SceneObject("original");
        var holder = original.AddComponent(holderType);
        var field = holderType.GetField("value")!;
        var value = sample();
        // The value is set by reflection because the holder's type is known only at run time.
        field.SetValue(holder, value);

        // A refusal comes from Instantiate, not from adding the component or setting the field.
        // The message has to name the type and the field and tell the reader what to use instead.
        if (outcome == Outcome.Refused)
        {
            var error = Assert.Throws<InvalidOperationException>(() => EngineObject.Instantiate(original));
            Assert.Contains(typeName, error.Message);
            Assert.Contains("Holder`1.value", error.Message);
            Assert.Contains("Make it an array or a List<T>", error.Message);
            return;
        }
        var copied = field.GetValue(EngineObject.Instantiate(original).GetComponent(holderType));
        // References are compared only for kept values. A string is immutable and may be shared,
        // and an int is boxed anew on each read, so for those equality is the whole test.
        if (outcome == Outcome.Kept || value is string || value.GetType().IsValueType)
        {
            if (outcome == Outcome.Kept) Assert.Same(value, copied);
            else Assert.Equal(value, copied);
            return;
        }
        // A copied container must be a new object with the same content. Contents are compared
        // through Describe because Point has no equality of its own.
        Assert.NotSame(value, copied);
        Assert.Equal(Describe(value), Describe(copied!));
        // How deep the copy goes depends on the element: a Point in a list or array is copied too,
        // while a Material stays the same instance inside the new list.
        if (value is IList list && list.Count > 0 && list[0] is Point p) Assert.NotSame(p, ((IList)copied!)[0]);
        if (value is IList shared && shared.Count > 0 && shared[0] is Material m) Assert.Same(m, ((IList)copied!)[0]);
    }

    public static TheoryData<string> CopiedRows()
    {
        var rows = new TheoryData<string>();
        // Kept rows are included, since both copier forms must also agree on what to leave shared.
        foreach (var (name, row) in Cases) if (row.Outcome != Outcome.Refused) rows.Add(name);
        return rows;
    }

    /// <summary>A copier serves through reflection until its compiled form is ready: both must make the same copy.</summary>
    [Theory]
    [MemberData(nameof(CopiedRows))]
    public void The_reflected_and_the_compiled_copy_are_the_same(string type)
    {
        using var host = new HeadlessHost();
        var (fieldType, sample, outcome, _) = Cases[type];
        var holderType = typeof(Holder<>).MakeGenericType(fieldType);
        var field = holderType.GetField("value")!;
        var original = new SceneObject("original").AddComponent(holderType);
        var value = sample();
        field.SetValue(original, value);
        var copier = ObjectCopier.Get(holderType);
        var reflected = new SceneObject("reflected").AddComponent(holderType);
        var compiled = new SceneObject("compiled").AddComponent(holderType);
        // Null selects the reflected path and CompiledForm() the compiled one. Each call gets its
        // own empty dictionary, keyed by reference, so nothing from the first copy can reach the
        // second.
        copier.CopyWith(null, original, reflected, new Dictionary<object, object>(ReferenceEqualityComparer.Instance));
        copier.CopyWith(copier.CompiledForm(), original, compiled, new Dictionary<object, object>(ReferenceEqualityComparer.Instance));

        var a = field.GetValue(reflected)!;
        var b = field.GetValue(compiled)!;
        Assert.Equal(Describe(value), Describe(a));
        Assert.Equal(Describe(value), Describe(b));
        // Beyond equal content, the two copies must be separate from the original and from each
        // other.
        if (outcome == Outcome.Kept) { Assert.Same(value, a); Assert.Same(value, b); }
        else if (value is not string && !value.GetType().IsValueType) { Assert.NotSame(value, a); Assert.NotSame(value, b); Assert.NotSame(a, b); }
    }

    /// <summary>
    /// Turns a value into text so that contents can be compared without equality members. A list
    /// holding a Point with x = 1 gives "Point 1", and an int array gives "1,2,3". A string is
    /// enumerable as well, so "seven" becomes "s,e,v,e,n", which still compares correctly because
    /// both sides are described alike.
    /// </summary>
    private static string Describe(object value) => value switch
    {
        Point p => $"Point {p.x}",
        IEnumerable e => string.Join(",", e.Cast<object>().Select(Describe)),
        _ => value.ToString() ?? "",
    };
}
