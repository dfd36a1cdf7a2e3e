/*
 * Checks that a PerLoop slot ties its value to the running game loop. The factory makes the value
 * on the first read in a loop, later reads return the same one, and disposing the loop drops it.
 * With no loop running, value throws while valueOrDefault gives the type's default. ShaderGlobals
 * is held to the same lifetime.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Platform.Core;
using Platform.Rendering;

namespace Platform.Tests.Core;

public sealed class PerLoopTests : IDisposable
{
    readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    GameLoop NewLoop() => new(new PlatformOptions
    {
        dataDirectory = _folder.Combine("data"),
        contentDirectory = _folder.path,
        logToConsole = false,
    });

    [Fact]
    public void A_loop_keeps_its_value_and_the_next_loop_starts_fresh()
    {
        int made = 0;
        // The counter proves when the factory runs: three reads of the slot across two loops must
        // leave made at 2, one per loop.
        var slot = new PerLoop<List<string>>(() => { made++; return []; });

        List<string> first;
        using (NewLoop())
        {
            first = slot.value;
            first.Add("from the first loop");
            Assert.Same(first, slot.value);
        }
        using (NewLoop())
        {
            Assert.NotSame(first, slot.value);
            Assert.Empty(slot.value);
        }
        Assert.Equal(2, made);
    }

    [Fact]
    public void A_written_value_holds_in_its_loop_only()
    {
        var slot = new PerLoop<int>(() => -1);

        using (NewLoop())
        {
            Assert.Equal(-1, slot.value);
            slot.value = 7;
            Assert.Equal(7, slot.valueOrDefault);
        }
        using (NewLoop())
        {
            Assert.Equal(-1, slot.value);
        }
    }

    [Fact]
    public void The_value_is_let_go_when_its_loop_is_disposed()
    {
        var slot = new PerLoop<object>(() => new object());

        // The loop and the strong reference live in a separate method, so once it returns only the
        // slot itself could still keep the object alive through the collection.
        var made = MakeInALoop(slot);
        GC.Collect();
        GC.WaitForPendingFinalizers();

        Assert.False(made.TryGetTarget(out _));
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    WeakReference<object> MakeInALoop(PerLoop<object> slot)
    {
        using var loop = NewLoop();
        // The slot is read before the using declaration disposes the loop, so the factory still
        // has a loop to run in.
        return new WeakReference<object>(slot.value);
    }

    [Theory]
    [InlineData("read")]
    [InlineData("write")]
    public void With_no_loop_running_the_value_is_refused(string access)
    {
        var slot = new PerLoop<string?>(() => "fresh");
        // A value is stored first, so the null from valueOrDefault below shows both that "kept" is
        // gone and that the factory was not run to replace it.
        using (NewLoop()) slot.value = "kept";

        Action act = access == "read" ? () => _ = slot.value : () => slot.value = "late";

        var error = Assert.Throws<InvalidOperationException>(act);
        Assert.Equal("No game loop is running.", error.Message);
        Assert.Null(slot.valueOrDefault);
    }

    [Fact]
    public void Shader_globals_of_one_loop_are_gone_in_the_next()
    {
        using (NewLoop())
        {
            ShaderGlobals.SetTexture("_Mask", Texture.Create(2, 2, TextureFormat.RGBA32));
            ShaderGlobals.SetVector("_MaskST", Vector4.One);
            Assert.NotNull(ShaderGlobals.GetTexture("_Mask"));
        }
        // Between loops, reading a global gives null instead of throwing as PerLoop's value does.
        Assert.Null(ShaderGlobals.GetTexture("_Mask"));

        using (NewLoop())
        {
            Assert.Null(ShaderGlobals.GetTexture("_Mask"));
            Assert.False(ShaderGlobals.TryGetVector("_MaskST", out _));
        }
    }
}
