// Small namespaces for the graph reader's own test: each uses Fixture.Base (or Marks) in one way only, so
// an edge the reader misses or invents shows by name.
namespace Furrow.Desktop.Tests.Layers.Fixture.Base
{
    public class Part
    {
        public static int Count(int n) => n + 1;
    }
}

namespace Furrow.Desktop.Tests.Layers.Fixture.Marks
{
    [AttributeUsage(AttributeTargets.Class)]
    public sealed class MarkAttribute : Attribute;
}

namespace Furrow.Desktop.Tests.Layers.Fixture.Derived
{
    public sealed class Child : Base.Part;
}

namespace Furrow.Desktop.Tests.Layers.Fixture.Signature
{
    public static class Taker
    {
        public static string Name(Base.Part? part) => part is null ? "none" : "part";
    }
}

namespace Furrow.Desktop.Tests.Layers.Fixture.Body
{
    public static class Caller
    {
        // Only an instruction inside the body names the other namespace.
        public static int Run(int n) => Base.Part.Count(n) * 2;
    }
}

namespace Furrow.Desktop.Tests.Layers.Fixture.Closure
{
    public static class Lambdas
    {
        // The use sits in a compiler-made closure class nested in this one.
        public static Func<int> Later(int n) => () => Base.Part.Count(n);
    }
}

namespace Furrow.Desktop.Tests.Layers.Fixture.Generic
{
    public static class Lists
    {
        public static int Size(List<int> numbers) => new List<Base.Part>(numbers.Count).Capacity;
    }
}

namespace Furrow.Desktop.Tests.Layers.Fixture.Attributed
{
    [Marks.Mark]
    public sealed class Marked;
}
