using Glimmerfen.Engine.UI;

namespace Glimmerfen.Game.LevelFlow;

// The shapes of a popup resource file, read field by field under the same names (see PopupResources).

/// <summary>A popup resource: the popup class, its animations and its tree.</summary>
public sealed class PopupDefinition
{
    public string component;
    public bool openAnimation = true;
    public bool closeAnimation = true;
    public PopupNode root;
}

/// <summary>One object of the popup's tree; each part it names adds that component.</summary>
public sealed class PopupNode
{
    public string name;
    public bool active = true;
    public RectSpec rect;
    public GroupSpec group;
    public ImageSpec image;
    public TextSpec text;
    public ButtonSpec button;
    public List<PopupNode> children;
}

/// <summary>The node's rectangle; see <see cref="RectTransform"/>. Pairs are [x, y].</summary>
public sealed class RectSpec
{
    /// <summary>Sets both anchors to one point.</summary>
    public float[] anchor;
    public float[] anchorMin;
    public float[] anchorMax;
    public float[] pivot;
    public float[] position;
    public float[] size;
}

public sealed class GroupSpec
{
    public float alpha = 1f;
    public bool interactable = true;
    public bool blocksRaycasts = true;
}

public sealed class ImageSpec
{
    public string sprite;
    public string color;
    public ImageType type;
    public float fillAmount = 1f;
    public FillOrigin fillOrigin;
    /// <summary>Sprite pixels kept unstretched at each edge of a sliced image.</summary>
    public float border;
    /// <summary>Reference pixels per sprite pixel of the slice borders.</summary>
    public float borderScale = 1f;
    public bool raycastTarget = true;
}

public sealed class TextSpec
{
    public string text;
    public float size = 40f;
    public string color;
    public TextAnchor align = TextAnchor.MiddleCenter;
    public string outline;
    public bool wrap = true;
    public bool rich = true;
    public float lineSpacing = 1.2f;
    public bool raycastTarget;
}

public sealed class ButtonSpec
{
    /// <summary>The name of a <see cref="PopupActionAttribute"/> method of the popup class.</summary>
    public string onClick;
    public bool interactable = true;
}
