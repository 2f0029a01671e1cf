// Two namespaces for the architecture tests: the ground floor reaches up to the roof inside a method body only, with
// no field, signature or base type that names it.

namespace Freewheel.Desktop.Tests.Architecture.Fixture.Ground
{
    public static class Cellar
    {
        // The use comes after a jump table, so a reader that misreads the table's length misses it.
        public static int Depth(int storeys)
        {
            switch (storeys)
            {
                case 0: return 1;
                case 1: return 2;
                case 2: return 4;
                case 3: return 8;
            }
            return Roof.Chimney.Height() - 1;
        }
    }
}

namespace Freewheel.Desktop.Tests.Architecture.Fixture.Roof
{
    public static class Chimney
    {
        public static int Height() => 3;
    }
}
