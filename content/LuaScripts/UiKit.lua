-- Builds host UI widgets from plain description tables, the way the game's own popup files describe them:
--   { name = "Box", rect = { anchor = {0.5, 0.5}, size = {900, 680} },
--     image = { sprite = "ui_panel", sliced = 48, color = "#2A1650" },
--     text = { text = "提示", size = 70, color = "#FFF6B0", outline = "#6A1E7E" },
--     button = function() ... end, scroll = { direction = "Down" }, children = { ... } }
-- Positions are canvas units from the anchor, y growing downwards; sizes are width and height.
local UiKit = {}

local function vec(pair, fallback)
  pair = pair or fallback
  return Vector2(pair[1], pair[2])
end

local function colour(hex, fallback)
  return Color.FromHex(hex or fallback or "#FFFFFF")
end

local function place(node, parent, rect)
  rect = rect or {}
  local rt
  if rect.anchorMin or rect.stretch then
    rt = UiNodes.Create(parent, node.name)
    rt.anchorMin = vec(rect.anchorMin, { 0, 0 })
    rt.anchorMax = vec(rect.anchorMax, { 1, 1 })
    rt.pivot = vec(rect.pivot, { 0.5, 0.5 })
    rt.anchoredPosition = vec(rect.position, { 0, 0 })
    rt.sizeDelta = vec(rect.size, { 0, 0 })
  else
    rt = UiNodes.Create(parent, node.name, vec(rect.anchor, { 0.5, 0.5 }), vec(rect.position, { 0, 0 }), vec(rect.size, { 100, 100 }))
    if rect.pivot then rt.pivot = vec(rect.pivot) end
  end
  return rt
end

local function addImage(go, spec)
  local image = Image()
  go:AttachComponent(image)
  image.sprite = spec.sprite or "ui_white"
  image.color = colour(spec.color)
  if spec.sliced then
    image.type = ImageType.Sliced
    image.sliceBorder = spec.sliced
    image.sliceScale = spec.sliceScale or 1.5
  end
  if spec.fill then
    image.type = ImageType.Filled
    image.fillAmount = spec.fill
  end
  image.raycastTarget = spec.raycast == true
  return image
end

local function addText(go, spec)
  local text = Text()
  go:AttachComponent(text)
  text.text = spec.text or ""
  text.fontSize = spec.size or 48
  text.color = colour(spec.color)
  if spec.outline then text.outlineColor = colour(spec.outline) end
  text.wrap = spec.wrap == true
  if spec.align then text.alignment = TextAnchor[spec.align] end
  return text
end

-- Builds `spec` under the transform `parent`; returns the root's RectTransform and a map name → node parts
-- ({ rect =, image =, text =, button = }) of every named node below it.
function UiKit.build(parent, spec, nodes)
  nodes = nodes or {}
  local rt = place(spec, parent, spec.rect)
  local go = rt.gameObject
  local parts = { rect = rt, gameObject = go }
  if spec.image then parts.image = addImage(go, spec.image) end
  if spec.text then parts.text = addText(go, spec.text) end
  if spec.button then
    local button = Button()
    go:AttachComponent(button)
    if parts.image then
      parts.image.raycastTarget = true
      button.targetGraphic = parts.image
    end
    button.onClick:AddListener(spec.button)
    parts.button = button
  end
  if spec.scroll then
    -- A scroll view over its own rectangle: the entries go into the child name .. "Content", cut to its edges.
    go:AttachComponent(RectMask2D())
    local content = UiNodes.Create(rt.transform, spec.name .. "Content")
    content.anchorMin, content.anchorMax = Vector2(0, 0), Vector2(1, 1)
    content.sizeDelta = Vector2(0, 0)
    local view = ScrollView()
    go:AttachComponent(view)
    view.viewport, view.content = rt, content
    view.direction = ScrollDirection[spec.scroll.direction or "Down"]
    parts.scroll, parts.content = view, content
  end
  nodes[spec.name] = parts
  for _, child in ipairs(spec.children or {}) do UiKit.build(rt.transform, child, nodes) end
  return rt, nodes
end

return UiKit
