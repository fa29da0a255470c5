using System.Collections.Concurrent;
using System.Runtime.CompilerServices;

namespace Glimmerfen.App.Art;

/// <summary>What a sprite is for; tells tests and the contact sheet what to expect of it.</summary>
public enum SpriteKind { Tile, Overlay, Board, Effect, Ui, Map }

/// <summary>
/// The registry of every named sprite the game draws, each painted procedurally at start-up.
/// Tile sprites are square (176 px by default) and leave transparent padding so neighbours never touch.
/// </summary>
public static class SpritePainter
{
    public const int TilePixels = 176;
    /// <summary>Pixels from each edge of ui_panel that a nine-slice draw keeps unscaled (the rounded corners lie inside).</summary>
    public const int PanelSliceInset = UiPainter.PanelSliceInset;
    /// <summary>Pixels from each edge of ui_popup_panel that a nine-slice draw keeps unscaled.</summary>
    public const int PopupSliceInset = PopupPainter.PanelSliceInset;
    /// <summary>Pixels from the left and right ends of the ui_button_* sprites that a three-slice draw keeps unscaled.</summary>
    public const int ButtonSliceInset = PopupPainter.ButtonSliceInset;
    /// <summary>
    /// Row of reward_box_base at which the top edge of its front wall lies (the open inside shows above it).
    /// Drawn with its <see cref="RewardLidSeatRow"/> on this row, both centred across, reward_box_lid closes the box.
    /// </summary>
    public const int RewardBoxRimRow = RewardBoxPainter.BaseRimRow;
    /// <summary>Row of reward_box_lid at which the bottom edge of its skirt lies; its outline and shadow reach a little lower.</summary>
    public const int RewardLidSeatRow = RewardBoxPainter.LidSeatRow;

    public static readonly string[] Colors = ["blue", "green", "orange", "purple", "red", "yellow"];

    /// <summary>
    /// <paramref name="Banded"/> painters compute every pixel from its position alone (no baked shapes),
    /// so their picture can be cut into bands of rows painted on different cores.
    /// </summary>
    private sealed record Entry(SpriteKind Kind, int Width, int Height, Action<Canvas> Paint, bool Banded = false);

    private const int BandRows = 96;

    private static readonly Dictionary<string, Entry> Entries = Build();

    /// <summary>Every sprite name, in a stable order (the contact sheet's).</summary>
    public static IReadOnlyList<string> Names { get; } = Entries.Keys.ToArray();

    public static bool Contains(string name) => name != null && Entries.ContainsKey(name);

    public static SpriteKind KindOf(string name) => Lookup(name).Kind;

    /// <summary>The size the game paints a sprite at.</summary>
    public static (int Width, int Height) DefaultSize(string name)
    {
        var e = Lookup(name);
        return (e.Width, e.Height);
    }

    public static RgbaImage Paint(string name)
    {
        var e = Lookup(name);
        return Paint(e, e.Width, e.Height);
    }

    /// <summary>Paints a sprite whose longer side measures <paramref name="pixels"/>, keeping its aspect ratio.</summary>
    public static RgbaImage Paint(string name, int pixels)
    {
        if (pixels < 8) throw new ArgumentOutOfRangeException(nameof(pixels), pixels, "sprites need at least 8 pixels");
        var e = Lookup(name);
        float scale = pixels / (float)Math.Max(e.Width, e.Height);
        return Paint(e, Math.Max(1, (int)MathF.Round(e.Width * scale)), Math.Max(1, (int)MathF.Round(e.Height * scale)));
    }

    /// <summary>
    /// Paints the whole set at default sizes, spread over all cores: large banded pictures are cut into
    /// bands, and the work runs largest first so no long job starts last. <paramref name="whenDone"/>
    /// runs on a worker thread as soon as each sprite is finished, so follow-up work overlaps the painting.
    /// </summary>
    public static IReadOnlyDictionary<string, RgbaImage> PaintAll(Action<string, RgbaImage> whenDone = null) => PaintAll(Names, whenDone);

    /// <summary>
    /// Paints the named sprites the same way as <see cref="PaintAll(Action{string, RgbaImage})"/>, on at most
    /// <paramref name="threads"/> threads (all cores when not given).
    /// </summary>
    public static IReadOnlyDictionary<string, RgbaImage> PaintAll(IEnumerable<string> names, Action<string, RgbaImage> whenDone = null, int threads = -1)
    {
        var list = names.Distinct().ToArray();
        foreach (var name in list) Lookup(name);
        var images = list.ToDictionary(n => n, n => new RgbaImage(Entries[n].Width, Entries[n].Height));
        var bandsLeft = new Dictionary<string, StrongBox<int>>();
        var jobs = new List<(string Name, int FirstRow, int Rows)>();
        foreach (var name in list)
        {
            var e = Entries[name];
            int step = e.Banded ? BandRows : e.Height;
            int before = jobs.Count;
            for (int row = 0; row < e.Height; row += step) jobs.Add((name, row, Math.Min(step, e.Height - row)));
            bandsLeft[name] = new StrongBox<int>(jobs.Count - before);
        }
        jobs.Sort((a, b) => ((long)Entries[b.Name].Width * b.Rows).CompareTo((long)Entries[a.Name].Width * a.Rows));
        Parallel.ForEach(Partitioner.Create(jobs, loadBalance: true), new ParallelOptions { MaxDegreeOfParallelism = threads }, job =>
        {
            var e = Entries[job.Name];
            var image = images[job.Name];
            using (var canvas = new Canvas(e.Width, e.Height, job.FirstRow, job.Rows))
            {
                e.Paint(canvas);
                canvas.WriteTo(image.Pixels);
            }
            // The thread that paints the last band finishes the picture.
            if (Interlocked.Decrement(ref bandsLeft[job.Name].Value) != 0) return;
            EdgeBleed.Apply(image);
            whenDone?.Invoke(job.Name, image);
        });
        return images;
    }

    private static RgbaImage Paint(Entry e, int width, int height)
    {
        using var canvas = new Canvas(width, height);
        e.Paint(canvas);
        return canvas.ToImage();
    }

    private static Entry Lookup(string name) =>
        name != null && Entries.TryGetValue(name, out var e) ? e : throw new KeyNotFoundException($"no sprite named '{name}'");

    private static Dictionary<string, Entry> Build()
    {
        var d = new Dictionary<string, Entry>();
        void Tile(string name, Action<Canvas> paint) => d.Add(name, new Entry(SpriteKind.Tile, TilePixels, TilePixels, paint));
        void Add(string name, SpriteKind kind, int w, int h, Action<Canvas> paint, bool banded = false) => d.Add(name, new Entry(kind, w, h, paint, banded));

        foreach (var s in CandyStyle.All) Tile("candy_" + s.Name, c => CandyPainter.Plain(c, s));
        foreach (var s in CandyStyle.All) Tile("striped_h_" + s.Name, c => CandyPainter.Striped(c, s, horizontal: true));
        foreach (var s in CandyStyle.All) Tile("striped_v_" + s.Name, c => CandyPainter.Striped(c, s, horizontal: false));
        foreach (var s in CandyStyle.All) Tile("wrapped_" + s.Name, c => CandyPainter.Wrapped(c, s));
        Tile("colorbomb", ColorBombPainter.Paint);

        Add("honey", SpriteKind.Overlay, TilePixels, TilePixels, OverlayPainter.Honey);
        Add("ice", SpriteKind.Overlay, TilePixels, TilePixels, OverlayPainter.Ice);
        Add("syrup1", SpriteKind.Overlay, TilePixels, TilePixels, c => OverlayPainter.Syrup(c, 1));
        Add("syrup2", SpriteKind.Overlay, TilePixels, TilePixels, c => OverlayPainter.Syrup(c, 2));
        Tile("marshmallow", BlockPainter.Marshmallow);
        Tile("chocolate", BlockPainter.Chocolate);
        Tile("unbreakable", BlockPainter.Unbreakable);
        Tile("cherry", FruitPainter.Cherry);
        Tile("watermelon", FruitPainter.Watermelon);

        Add("cell_light", SpriteKind.Board, 128, 128, c => BoardPainter.Cell(c, light: true));
        Add("cell_dark", SpriteKind.Board, 128, 128, c => BoardPainter.Cell(c, light: false));
        Add("background", SpriteKind.Board, 540, 960, BackgroundPainter.Paint, banded: true);
        Add("reward_marker", SpriteKind.Board, 96, 96, BoardPainter.RewardMarker);

        Add("fx_spark", SpriteKind.Effect, 128, 128, EffectPainter.Spark);
        Add("fx_glow", SpriteKind.Effect, 128, 128, EffectPainter.Glow);
        Add("fx_ring", SpriteKind.Effect, 128, 128, EffectPainter.Ring);
        Add("fx_confetti", SpriteKind.Effect, 64, 64, EffectPainter.Confetti);
        Add("fx_beam_h", SpriteKind.Effect, 512, 64, EffectPainter.BeamH);
        foreach (var s in CandyStyle.All) Add("fx_shard_" + s.Name, SpriteKind.Effect, 64, 64, c => EffectPainter.Shard(c, s));
        Add("fx_star", SpriteKind.Effect, 96, 96, EffectPainter.Star);

        Add("ui_panel", SpriteKind.Ui, 384, 144, UiPainter.Panel);
        Add("ui_star_on", SpriteKind.Ui, 128, 128, UiPainter.StarOn);
        Add("ui_star_off", SpriteKind.Ui, 128, 128, UiPainter.StarOff);
        Add("ui_button", SpriteKind.Ui, 192, 192, UiPainter.Button);
        Add("ui_badge", SpriteKind.Ui, 64, 64, UiPainter.Badge);
        Add("ui_badge_more", SpriteKind.Ui, 64, 64, UiPainter.BadgeMore);
        Add("ui_bar_back", SpriteKind.Ui, 512, 40, UiPainter.BarBack);
        Add("ui_bar_fill", SpriteKind.Ui, 512, 32, UiPainter.BarFill);
        Add("ui_tick", SpriteKind.Ui, 96, 96, UiPainter.Tick);
        Add("ui_cross", SpriteKind.Ui, 96, 96, UiPainter.Cross);
        Add("ui_hand", SpriteKind.Ui, 160, 160, UiPainter.Hand);

        Add("booster_lollipop", SpriteKind.Ui, 160, 160, BoosterPainter.Lollipop);
        Add("booster_bomb", SpriteKind.Ui, 160, 160, BoosterPainter.Bomb);
        Add("booster_switch", SpriteKind.Ui, 160, 160, BoosterPainter.Switch);
        Add("booster_colorbomb", SpriteKind.Ui, 160, 160, BoosterPainter.ColorBomb);

        // The level map, painted at half its reference size (the renderer scales it up).
        Add("map_meadow", SpriteKind.Ui, 256, 256, MapPainter.Meadow);
        Add("map_bottom", SpriteKind.Map, MapLayout.SegmentWidth / 2, MapLayout.BottomHeight / 2, MapPainter.Bottom, banded: true);
        for (int i = 0; i < MapLayout.SegmentCount; i++)
        {
            int index = i;
            Add(MapLayout.SegmentName(i), SpriteKind.Map, MapLayout.SegmentWidth / 2, MapLayout.SegmentHeight / 2, c => MapPainter.Segment(c, index), banded: true);
        }
        Add("map_mask", SpriteKind.Map, MapLayout.SegmentWidth / 2, MapLayout.SegmentHeight / 2, LevelMapPainter.Mask, banded: true);
        Add("level_button_current", SpriteKind.Ui, 160, 160, LevelMapPainter.Current);
        Add("level_button_played", SpriteKind.Ui, 160, 160, LevelMapPainter.Played);
        Add("level_button_locked", SpriteKind.Ui, 160, 160, LevelMapPainter.Locked);
        Add("ui_round_button", SpriteKind.Ui, 160, 160, LevelMapPainter.RoundButton);
        Add("level_shine", SpriteKind.Effect, 256, 256, LevelMapPainter.Shine);
        Add("map_star_on", SpriteKind.Ui, 64, 64, LevelMapPainter.StarOn);
        Add("map_star_off", SpriteKind.Ui, 64, 64, LevelMapPainter.StarOff);
        Add("map_marker", SpriteKind.Ui, 160, 200, LevelMapPainter.Marker);
        Add("map_marker_girl", SpriteKind.Ui, 160, 200, PlayerMarkerPainter.Girl);
        Add("map_marker_boy", SpriteKind.Ui, 160, 200, PlayerMarkerPainter.Boy);

        Add("icon_coin", SpriteKind.Ui, 160, 160, IconPainter.Coin);
        Add("icon_life", SpriteKind.Ui, 160, 160, IconPainter.Life);
        Add("icon_life_off", SpriteKind.Ui, 160, 160, IconPainter.LifeOff);
        Add("icon_star", SpriteKind.Ui, 160, 160, IconPainter.Star);
        Add("icon_cash", SpriteKind.Ui, 160, 160, IconPainter.Cash);
        Add("icon_red_envelope", SpriteKind.Ui, 192, 192, IconPainter.RedEnvelope);
        Add("icon_settings", SpriteKind.Ui, 160, 160, IconPainter.Settings);
        Add("icon_pause", SpriteKind.Ui, 160, 160, IconPainter.Pause);
        Add("icon_sound_on", SpriteKind.Ui, 160, 160, IconPainter.SoundOn);
        Add("icon_sound_off", SpriteKind.Ui, 160, 160, IconPainter.SoundOff);
        Add("icon_music_on", SpriteKind.Ui, 160, 160, IconPainter.MusicOn);
        Add("icon_music_off", SpriteKind.Ui, 160, 160, IconPainter.MusicOff);
        Add("icon_back", SpriteKind.Ui, 160, 160, IconPainter.Back);
        Add("icon_close", SpriteKind.Ui, 160, 160, IconPainter.Close);
        Add("icon_plus", SpriteKind.Ui, 128, 128, IconPainter.Plus);
        Add("icon_play", SpriteKind.Ui, 160, 160, IconPainter.Play);
        Add("icon_retry", SpriteKind.Ui, 160, 160, IconPainter.Retry);
        Add("icon_ad", SpriteKind.Ui, 160, 160, IconPainter.Ad);
        Add("icon_gift", SpriteKind.Ui, 160, 160, IconPainter.Gift);
        Add("icon_lock", SpriteKind.Ui, 160, 160, IconPainter.Lock);

        // The reward box opens in pieces: the lid is drawn over the base and flies off, the glow shines behind.
        Add("reward_box_base", SpriteKind.Ui, RewardBoxPainter.BaseWidth, RewardBoxPainter.BaseHeight, RewardBoxPainter.Base);
        Add("reward_box_lid", SpriteKind.Ui, RewardBoxPainter.LidWidth, RewardBoxPainter.LidHeight, RewardBoxPainter.Lid);
        Add("reward_box_glow", SpriteKind.Effect, 320, 320, RewardBoxPainter.Glow, banded: true);

        Add("ui_popup_panel", SpriteKind.Ui, 512, 512, PopupPainter.Panel, banded: true);
        Add("ui_title_ribbon", SpriteKind.Ui, 640, 160, PopupPainter.TitleRibbon, banded: true);
        Add("ui_button_green", SpriteKind.Ui, 384, 128, PopupPainter.ButtonGreen);
        Add("ui_button_orange", SpriteKind.Ui, 384, 128, PopupPainter.ButtonOrange);
        Add("ui_button_blue", SpriteKind.Ui, 384, 128, PopupPainter.ButtonBlue);
        Add("ui_counter_bar", SpriteKind.Ui, 384, 96, PopupPainter.CounterBar);
        Add("ui_bubble", SpriteKind.Ui, 384, 128, PopupPainter.Bubble);
        Add("ui_gauge_back", SpriteKind.Ui, 512, 48, PopupPainter.GaugeBack);
        Add("ui_gauge_fill", SpriteKind.Ui, 512, 40, PopupPainter.GaugeFill);
        return d;
    }
}
