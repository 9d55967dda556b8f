using System.Numerics;
using System.Reflection;
using Engine.Core;
using Engine.Templates;

namespace Engine.Tests.Templates;

/// <summary>The delegate accessors of saved properties answer exactly as reflection does: values, boxing, faults.</summary>
public class PropertyAccessorTests
{
    public enum Mode : byte { Off, Slow, Fast }

    public class Holder
    {
        float speed = 1;
        public Mode Mode { get; set; } = Mode.Slow;
        public float Speed { get => speed; set => speed = value >= 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), "Speed must be zero or more"); }
        public string? Label { get; set; } = "start";
        public int? Count { get; set; }
        public long Big { get; set; }
        public DateTime When { get; set; }
        public object Broken => throw new InvalidOperationException("needs a live scene");
    }

    public class DerivedHolder : Holder;

    static PropertyAccessor Accessor(string name) =>
        PropertyAccessor.TryCreate(typeof(Holder).GetProperty(name)!) ?? throw new InvalidOperationException($"no accessor for {name}");

    public static TheoryData<string, object?> Writes => new()
    {
        { "Mode", Mode.Fast },
        { "Mode", null },          // a value type's default, as reflection writes it
        { "Mode", (byte)2 },       // the bare number: reflection's own rules decide
        { "Mode", 2 },
        { "Speed", 2.5f },
        { "Speed", -1f },          // the setter refuses: wrapped as reflection wraps it
        { "Speed", 3 },            // an int where a float is saved: reflection widens it
        { "Speed", "fast" },       // refused by reflection's own check
        { "Label", "done" },
        { "Label", null },
        { "Label", 5 },
        { "Count", 4 },
        { "Count", null },
        { "Big", 7 },
        { "When", new DateTime(2020, 1, 2) },
    };

    [Theory]
    [MemberData(nameof(Writes))]
    public void AWrite_EndsAsReflectionsWrite(string name, object? value)
    {
        var property = typeof(Holder).GetProperty(name)!;
        var viaReflection = new DerivedHolder();
        var viaAccessor = new DerivedHolder();

        var expected = Record.Exception(() => property.SetValue(viaReflection, value));
        var actual = Record.Exception(() => Accessor(name).SetValue(viaAccessor, value));

        Assert.Equal(expected?.GetType(), actual?.GetType());
        Assert.Equal(expected?.InnerException?.GetType(), actual?.InnerException?.GetType());
        Assert.Equal(expected?.GetBaseException().Message, actual?.GetBaseException().Message);
        var read = Accessor(name).GetValue(viaAccessor);
        Assert.Equal(property.GetValue(viaReflection), read);
        Assert.Equal(property.GetValue(viaReflection)?.GetType(), read?.GetType()); // an enum comes back as the enum, not its number
    }

    [Fact]
    public void ATargetOfAnotherType_AndAFailingGetter_FailAsInReflection()
    {
        var stranger = new object();
        var property = typeof(Holder).GetProperty("Speed")!;
        Assert.Equal(Record.Exception(() => property.GetValue(stranger))?.GetType(), Record.Exception(() => Accessor("Speed").GetValue(stranger))?.GetType());
        Assert.Equal(Record.Exception(() => property.SetValue(stranger, 1f))?.GetType(), Record.Exception(() => Accessor("Speed").SetValue(stranger, 1f))?.GetType());

        // A get-only property gets no accessor; a getter's own fault is wrapped.
        Assert.Null(PropertyAccessor.TryCreate(typeof(Holder).GetProperty("Broken")!));
        var thrown = Assert.Throws<TargetInvocationException>(() => new PropertyAccessorThrowingGetter().Read());
        Assert.IsType<InvalidOperationException>(thrown.InnerException);
    }

    public static TheoryData<string, object?> BoundsWrites => new()
    {
        { "Center", new Vector3(1, 2, 3) },
        { "Size", new Vector3(4, 5, 6) },
        { "Extents", new Vector3(0.5f, 1, 2) },
        { "Min", new Vector3(-1, -2, -3) },
        { "Max", new Vector3(7, 8, 9) },
        { "Max", null },       // the default, as reflection writes it into the box
        { "Center", "x" },     // refused by reflection's own check
        { "Size", 3 },
    };

    /// <summary>A struct's property is written into the box in place, as reflection writes it, its other properties following.</summary>
    [Theory]
    [MemberData(nameof(BoundsWrites))]
    public void AWriteIntoABoxedBounds_EndsAsReflectionsWrite(string name, object? value)
    {
        var property = typeof(Bounds).GetProperty(name)!;
        var accessor = PropertyAccessor.TryCreate(property) ?? throw new InvalidOperationException($"no accessor for Bounds.{name}");
        object viaReflection = new Bounds(new Vector3(1, 1, 1), new Vector3(2, 2, 2));
        object viaAccessor = new Bounds(new Vector3(1, 1, 1), new Vector3(2, 2, 2));

        var expected = Record.Exception(() => property.SetValue(viaReflection, value));
        var actual = Record.Exception(() => accessor.SetValue(viaAccessor, value));

        Assert.Equal(expected?.GetType(), actual?.GetType());
        Assert.Equal(expected?.GetBaseException().Message, actual?.GetBaseException().Message);
        Assert.Equal((Bounds)viaReflection, (Bounds)viaAccessor);
        foreach (var other in typeof(Bounds).GetProperties())
            Assert.Equal(other.GetValue(viaReflection), PropertyAccessor.TryCreate(other)!.GetValue(viaAccessor));
        // Another box than a Bounds is reflection's to refuse.
        Assert.Equal(Record.Exception(() => property.SetValue(new Vector3(), value))?.GetType(), Record.Exception(() => accessor.SetValue(new Vector3(), value))?.GetType());
    }

    sealed class PropertyAccessorThrowingGetter
    {
        public float Value { get => throw new InvalidOperationException("not ready"); set { } }
        public object? Read() => PropertyAccessor.TryCreate(typeof(PropertyAccessorThrowingGetter).GetProperty(nameof(Value))!)!.GetValue(this);
    }
}
