namespace Glimmerfen.App.Art;

/// <summary>
/// Which sprites of the set are on the GPU and which may leave it: a sprite whose pixels are safe on disk and that was
/// not drawn since the last <see cref="Undrawn"/> goes, one drawn again comes back (<see cref="Drawn"/> says so).
/// Bookkeeping only; <see cref="SpriteAtlas"/> does the uploads and releases.
/// </summary>
public sealed class SpriteResidency
{
    private sealed class State
    {
        public bool OnGpu = true, Drawn;
        public volatile bool OnDisk;
    }

    private readonly Dictionary<string, State> sprites = new();

    /// <summary>A sprite just uploaded.</summary>
    public void Add(string name) => sprites[name] = new State();

    /// <summary>Its pixels are on disk now; from any thread.</summary>
    public void Stored(string name) => sprites[name].OnDisk = true;

    /// <summary>A draw of the sprite; true when it is one of the set that has to come back to the GPU first.</summary>
    public bool Drawn(string name)
    {
        if (!sprites.TryGetValue(name, out var s)) return false;
        s.Drawn = true;
        if (s.OnGpu) return false;
        s.OnGpu = true;
        return true;
    }

    /// <summary>The sprites to release now (on disk, on the GPU, not drawn since the last call); they count as gone.</summary>
    public List<string> Undrawn()
    {
        var gone = new List<string>();
        foreach (var (name, s) in sprites)
        {
            if (s.OnGpu && !s.Drawn && s.OnDisk)
            {
                s.OnGpu = false;
                gone.Add(name);
            }
            s.Drawn = false;
        }
        return gone;
    }
}
