// Two namespaces for the architecture tests: the ground floor reaches up to the roof inside a method body only, with
// no field, signature or base type that names it.

namespace Freewheel.Desktop.Tests.Architecture.Fixture.Ground
{
    public static class Cellar
    {
        public static int Depth() => Roof.Chimney.Height() - 1;
    }
}

namespace Freewheel.Desktop.Tests.Architecture.Fixture.Roof
{
    public static class Chimney
    {
        public static int Height() => 3;
    }
}
