using Vexo.Engine.Reactive;

namespace Vexo.Engine.Rendering;

/// <summary>
/// Private material copies a behaviour makes for its object, kept over the lives of a reused object: each life
/// asks for its copies again in the same order and gets the ones it had, reset to their sources, instead of new
/// ones. A behaviour holds one in a read-only field made by its constructor and destroys the copies with itself.
/// </summary>
public sealed class MaterialCopies : IFreshState
{
    private readonly List<(Material Source, Material Copy)> _copies = [];
    private int _taken;

    /// <summary>The copies handed out in this life, in the order asked for.</summary>
    public int Count => _taken;

    /// <summary>The <paramref name="index"/>th copy handed out in this life.</summary>
    public Material this[int index] => index < _taken ? _copies[index].Copy : throw new ArgumentOutOfRangeException(nameof(index));

    /// <summary>
    /// A private copy of <paramref name="source"/>: the one this slot held in an earlier life, made a new copy of it
    /// again, or a new copy named after the source with <paramref name="nameSuffix"/> when the slot is new or held
    /// another source.
    /// </summary>
    public Material Take(Material source, string nameSuffix)
    {
        ArgumentNullException.ThrowIfNull(source);
        if (_taken < _copies.Count)
        {
            var (oldSource, copy) = _copies[_taken];
            if (ReferenceEquals(oldSource, source))
            {
                copy.ResetToCopyOf(source);
                _taken++;
                return copy;
            }

            // The object's materials changed between lives: the kept copies from here on fit nothing.
            _copies.RemoveRange(_taken, _copies.Count - _taken);
        }

        var made = new Material(source) { Name = source.Name + nameSuffix };
        _copies.Add((source, made));
        _taken++;
        return made;
    }

    /// <summary>Destroys every copy handed out in this life; they stay kept for the next one.</summary>
    public void DestroyAll()
    {
        for (int i = 0; i < _taken; i++)
        {
            _copies[i].Copy.Destroy();
        }
    }

    /// <summary>A reused object starts a life with no copy handed out.</summary>
    void IFreshState.ResetFrom(object prototype) => _taken = 0;
}
