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

// Two more that use each other only inside bodies the compiler moves into nested types of its own: an async
// method's and a lambda's.
namespace Rollaroo.Tests.Architecture.CircleFixture.Awaiting
{
    internal static class Caller
    {
        public static async Task<int> CountAsync()
        {
            await Task.Yield();
            return Awaited.Callee.One();
        }
    }
}

namespace Rollaroo.Tests.Architecture.CircleFixture.Awaited
{
    internal static class Callee
    {
        public static int One() => 1;

        public static Func<Task<int>> Again() => () => Awaiting.Caller.CountAsync();
    }
}
