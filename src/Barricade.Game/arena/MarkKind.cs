using Barricade.Engine.Rendering;
using Barricade.Engine.Scene;

namespace Barricade.Game.Arena;

/// <summary>
/// One kind of lasting mark (floor blood, bullet holes): a fixed ring of objects reused oldest
/// first, each with its age, drawn with shared meshes and a few shared materials for the fade.
/// </summary>
internal sealed class MarkKind
{
    private readonly SceneObject[] _slots;
    private readonly MeshRenderer[] _renderers;
    private readonly float[] _age;
    private readonly Material[] _fade;
    private readonly Mesh[] _meshes;
    private int _next;

    public MarkKind(World world, SceneObject parent, string name, int cap, Mesh[] meshes, Material[] fade)
    {
        _slots = new SceneObject[cap];
        _renderers = new MeshRenderer[cap];
        _age = new float[cap];
        _meshes = meshes;
        _fade = fade;
        for (var i = 0; i < cap; i++)
        {
            var o = world.CreateObject(name, parent);
            var r = o.AddComponent<MeshRenderer>();
            r.Mesh = meshes[i % meshes.Length];
            r.Material = fade[0];
            r.CastShadows = false;
            o.SetActive(false);
            _slots[i] = o;
            _renderers[i] = r;
        }
    }

    public int Cap => _slots.Length;

    /// <summary>The marks shown now.</summary>
    public IEnumerable<SceneObject> Shown => _slots.Where(s => s.ActiveSelf);

    /// <summary>Shows a mark, taking the oldest slot when all are in use.</summary>
    public SceneObject Place(int variant)
    {
        var i = _next;
        _next = (_next + 1) % _slots.Length;
        var o = _slots[i];
        _age[i] = 0f;
        _renderers[i].Mesh = _meshes[variant % _meshes.Length];
        _renderers[i].Material = _fade[0];
        o.SetActive(true);
        return o;
    }

    /// <summary>Ages every shown mark: the last <paramref name="fade"/> seconds of its life step down through the fade materials; then it goes.</summary>
    public void Age(float dt, float life, float fade)
    {
        for (var i = 0; i < _slots.Length; i++)
        {
            if (!_slots[i].ActiveSelf)
                continue;
            var age = _age[i] += dt;
            if (age >= life)
            {
                _slots[i].SetActive(false);
                continue;
            }
            var left = life - age;
            var step = left >= fade ? 0 : Math.Clamp((int)((1f - left / fade) * _fade.Length), 0, _fade.Length - 1);
            if (_renderers[i].Material != _fade[step])
                _renderers[i].Material = _fade[step];
        }
    }
}
