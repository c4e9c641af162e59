/*
 * Times four ways of reaching set_hp on one Receiver component. Setup loads a scene of one object
 * and keeps the object, its component as an interface and the reflected method in fields, so
 * finding the receiver stays outside the timings.
 */
using System.Reflection;
using System.Runtime.CompilerServices;
using Barricade.Engine.Hosting;
using Barricade.Engine.Messaging;
using Barricade.Engine.Scene;
using BenchmarkDotNet.Attributes;

namespace Barricade.Bench.Engine;

/// <summary>Message delivery by name against a direct interface call and reflection.</summary>
[MemoryDiagnoser]
public class MessageBench
{
    private static readonly MessageName SetHp = MessageName.Of("set_hp");
    private GameHost _host = null!;
    private SceneObject _target = null!;
    private IHpReceiver _direct = null!;
    private MethodInfo _method = null!;
    /// <summary>
    /// Allocated and boxed once, so Invoke is not charged for building its argument array on each
    /// call.
    /// </summary>
    private readonly object[] _args = [0f];

    public interface IHpReceiver
    {
        void set_hp(float hp);
    }

    public sealed class Receiver : Component, IHpReceiver
    {
        public float Hp;

        // Not inlined, so the baseline is a real call like the one a message ends in.
        [MethodImpl(MethodImplOptions.NoInlining)]
        public void set_hp(float hp) => Hp = hp;
    }

    [GlobalSetup]
    public void Setup()
    {
        _host = GameHost.CreateHeadless();
        _host.RegisterScene("s", w => w.CreateObject("my_gui").AddComponent<Receiver>());
        _host.LoadScene("s");
        // Must come after LoadScene, which puts the object in the scene; the ! marks rely on the
        // builder above having added both object and component.
        _target = _host.Scene.Find("my_gui")!;
        _direct = _target.GetComponent<Receiver>()!;
        _method = typeof(Receiver).GetMethod(nameof(Receiver.set_hp))!;
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Baseline = true)]
    public void DirectInterfaceCall() => _direct.set_hp(5);

    [Benchmark]
    public int MessageByInternedName() => _target.SendMessage(SetHp, 5);

    [Benchmark]
    public int MessageByString() => _target.SendMessage("set_hp", 5);

    [Benchmark]
    public object? MethodInfoInvoke() => _method.Invoke(_direct, _args);
}
