using Engine.Core;

namespace Engine.Tests.Core;

public class CodeWarmupTests
{
    [Fact]
    public void The_warm_up_compiles_an_assemblys_methods_and_skips_what_cannot_be_compiled_alone()
    {
        // The engine has generic types, interfaces, abstract members and native calls: none of them may stop it.
        int compiled = CodeWarmup.Compile(new[] { typeof(FrameLoop).Assembly, typeof(Engine.RaylibBackend.WindowHost).Assembly });
        Assert.True(compiled > 500, $"only {compiled} methods compiled");
    }

    [Fact]
    public void The_warm_up_builds_static_tables_ahead_and_survives_one_that_fails()
    {
        Assert.False(Probe.TableBuilt);
        Assert.Equal(2, CodeWarmup.Compile(new[] { typeof(Broken), typeof(Table) }));
        Assert.True(Probe.TableBuilt); // built by the warm-up, before anything used the table
        Assert.Equal(3600, Table.Size());
    }

    private static class Probe
    {
        public static bool TableBuilt;
    }

    private static class Table
    {
        private static readonly int[] Entries = new int[3600];

        static Table() => Probe.TableBuilt = true;

        public static int Size() => Entries.Length;
    }

    private static class Broken
    {
        private static readonly int Value = int.Parse("not a number", System.Globalization.CultureInfo.InvariantCulture);

        public static int Read() => Value;
    }
}
