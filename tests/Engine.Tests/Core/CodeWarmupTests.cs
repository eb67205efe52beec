namespace Engine.Tests.Core;

public class CodeWarmupTests
{
    [Fact]
    public async Task WarmupCompilesAnAssemblysMethodsAndFinishes()
    {
        long before = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: false);
        await CodeWarmup.Start(typeof(CodeWarmupTests).Assembly).WaitAsync(TimeSpan.FromMinutes(2));
        Assert.True(System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: false) > before);
    }
}
