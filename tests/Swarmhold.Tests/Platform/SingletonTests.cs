/*
 * Checks that Singleton's static Instance follows both the newest loaded component and the engine
 * that is running, using two live hosts side by side.
 */
using Swarmhold.Tests.Support;

namespace Swarmhold.Tests.Platform;

public class SingletonTests
{
    private sealed class Registry : Singleton<Registry> { }

    [Fact]
    public void The_instance_is_the_last_one_loaded_and_belongs_to_its_engine()
    {
        using var first = new TestHost();
        var a = first.Engine.CreateObject("a").AddComponent<Registry>();
        first.RunFrames(1);
        Assert.Same(a, Registry.Instance);

        var b = first.Engine.CreateObject("b").AddComponent<Registry>();
        first.RunFrames(1);
        Assert.Same(b, Registry.Instance);

        using var second = new TestHost();
        second.RunFrames(1);
        // The second engine has no Registry, so b must not show through from the first; running
        // the first again brings it back.
        Assert.Null(Registry.Instance);

        first.RunFrames(1);
        Assert.Same(b, Registry.Instance);
    }

    [Fact]
    public void An_inactive_object_registers_only_once_it_loads()
    {
        using var host = new TestHost();
        var obj = host.Engine.CreateObject("asleep");
        obj.SetActive(false);
        var registry = obj.AddComponent<Registry>();
        host.RunFrames(1);
        Assert.Null(Registry.Instance);

        obj.SetActive(true);
        // No frame runs in between, so activation must load the component within the call.
        Assert.Same(registry, Registry.Instance);
    }
}
