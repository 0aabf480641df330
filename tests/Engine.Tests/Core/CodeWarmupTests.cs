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
}
