// Two namespaces that use each other, for the test that the circle finder sees a circle.
namespace Rollaroo.Tests.Architecture.CircleFixture.Ring
{
    internal sealed class Left
    {
        public Chain.Right? Next { get; set; }
    }
}

namespace Rollaroo.Tests.Architecture.CircleFixture.Chain
{
    internal sealed class Right
    {
        public static int Count(Ring.Left left) => left.Next is null ? 1 : 2;
    }
}
