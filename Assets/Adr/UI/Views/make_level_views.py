#!/usr/bin/python3
"""Builds the level's views: the in-level screen, the booster and slot dialogs, the win, revive and
loss screens, the desktop's advert card, store confirmation and the shop. views.csv says which
template each function writes.

    /usr/bin/python3 Assets/Adr/UI/Views/make_level_views.py [OUT_DIR]

Positions follow make_gallery.py: from the parent's top-left corner (x right, y down) unless a
helper says otherwise.
"""
import view_registry
from make_gallery import (TEXT, TEXT2, WHITE, GREEN_LINE, ORANGE_LINE, BLUE_LINE, RED_LINE,
                          node, tl, centre, fill, image, text)

GREY_LINE = "#6B7480"
W = 600  # dialog width


def anchored(ax, ay, px, py, x, y, w, h):
    return {"anchorMin": [ax, ay], "anchorMax": [ax, ay], "pivot": [px, py], "anchoredPosition": [x, y], "sizeDelta": [w, h]}


def top(x, y, w, h):
    """Centred horizontally, y down from the parent's top."""
    return anchored(0.5, 1, 0.5, 1, x, -y, w, h)


def btn(name, sprite, y, w, h, caption_id, line, icon=None, size=44, sound="Open", x=0, children=(), extra=()):
    """A button centred at x, its top y below the parent's top."""
    kids = []
    if icon:
        kids.append(node("Icon", anchored(0, 0.5, 0, 0.5, 26, 4, 56, 56), [image(icon, preserveAspect=True)]))
        kids.append(node("Label", fill(84, 0, 18, 8), [text(caption_id, size=size, color=WHITE, outline=(line, 3), wrap="Overflow")]))
    else:
        kids.append(node("Label", fill(16, 0, 16, 8), [text(caption_id, size=size, color=WHITE, outline=(line, 3), wrap="Overflow")]))
    kids.extend(children)
    return node(name, top(x, y, w, h), [image(sprite, raycast=True), {"type": "AButton", "sound": sound}, *extra], kids)


def coin_button(name, y, number_name, x=0, w=320, sprite="btn_green", line=GREEN_LINE):
    """A buy button that shows a coin and the price."""
    return node(name, top(x, y, w, 110), [image(sprite, raycast=True), {"type": "AButton"}], [
        node("Coin", anchored(0.5, 0.5, 1, 0.5, -6, 4, 60, 60), [image("coin", preserveAspect=True)]),
        node(number_name, anchored(0.5, 0.5, 0, 0.5, 0, 4, 150, 70),
             [text(literal="0", size=46, color=WHITE, align="MiddleLeft", outline=(line, 3), wrap="Overflow")]),
    ])


def ad_button(name, y, caption_id, x=0, w=320, label_name=None):
    kids = [node("Video", anchored(0, 0.5, 0, 0.5, 24, 4, 64, 48), [image("video_badge", preserveAspect=True)]),
            node(label_name or "Label", fill(88, 0, 16, 8), [text(caption_id, size=44, color=WHITE, outline=(ORANGE_LINE, 3), wrap="Overflow")])]
    return node(name, top(x, y, w, 110), [image("btn_orange", raycast=True), {"type": "AButton"}], kids)


def close_button(w):
    return node("BtnClose", anchored(1, 1, 0.5, 0.5, -30, -28, 88, 88),
                [image("btn_red", raycast=True), {"type": "AButton", "sound": "Close"}, {"type": "BtnClose"}],
                [node("Icon", centre(50, 50, 0, 3), [image("close", preserveAspect=True)])])


def dialog(name, height, title_id, body, closable=True, header="panel_header", title_line=BLUE_LINE, y=0, content_group=False, extra_root=()):
    """A centred 600-wide panel with a header band and its title."""
    panel_kids = [
        node("Header", top(0, 0, W, 116), [image(header)], [
            node("Title", fill(96, 0, 96, 10), [text(title_id, size=52, color=WHITE, outline=(title_line, 3), wrap="Overflow", minSize=36)]),
        ]),
        *body,
    ]
    if closable:
        panel_kids.append(close_button(W))
    panel = node("Panel", centre(W, height, 0, y), [image("panel_white")], panel_kids)
    shadow = node("Shadow", centre(W + 24, height + 24, 0, y - 8), [image("shadow", "#00000040")])
    kids = [node("Dim", fill(), [image("white", "#000000CC", raycast=True)]), shadow, panel]
    if content_group:
        kids = [node("Content", fill(), [{"type": "CanvasGroup", "alpha": 1}], kids)]
    return node(name, fill(), [], [*extra_root, *kids])


def find(n, name):
    if n["name"] == name:
        return n
    for c in n.get("children", []):
        r = find(c, name)
        if r:
            return r
    return None


def inner(y, h, children, w=W - 64):
    return node("Inner", top(0, y, w, h), [image("panel_inner")], children)


def body_text(name, text_id, y, h, size=36, color=TEXT, w=W - 96):
    return node(name, top(0, y, w, h), [text(text_id, size=size, color=color, align="MiddleCenter", balance=True)])


# ---------------------------------------------------------------- in-level screen

def prop_item(name, icon, x):
    return node(name, anchored(0.5, 0.5, 0.5, 0.5, x, 0, 116, 100), [image("btn_white", raycast=True), {"type": "AButton"}], [
        node("Icon", centre(78, 78, 0, 4), [image(icon, preserveAspect=True)]),
        node("ItemNumber", anchored(1, 1, 0.5, 0.5, -8, -6, 46, 46), [image("circle", "#4FA3F7")], [
            node("Number", fill(0, 0, 0, 3), [text(literal="0", size=30, color=WHITE, outline=(BLUE_LINE, 2), wrap="Overflow")]),
        ]),
        node("Item1Add", anchored(1, 1, 0.5, 0.5, -8, -6, 46, 46), [image("circle", "#3FA33A")], [
            node("Plus", centre(28, 28, 0, 1), [image("plus", preserveAspect=True)]),
        ], active=False),
    ])


def game_page(name):
    bar = node("TopBar", anchored(0.5, 1, 0.5, 1, 0, -14, 720, 104), [], [
        node("BtnSetting", anchored(0, 0.5, 0, 0.5, 24, 0, 92, 92), [image("btn_blue", raycast=True), {"type": "AButton"}, {"type": "UISettingBtn"}], [
            node("Gear", centre(56, 56, 0, 3), [image("gear", preserveAspect=True)]),
        ]),
        node("LevelChip", centre(260, 80, -44, 0), [image("chip", "#1E5FA8CC")], [
            node("LevelInfo", anchored(0, 0.5, 0.5, 0.5, 8, 0, 76, 76), [image("badge_normal", preserveAspect=True)]),
            node("LevelInfoText1", anchored(0, 0.5, 0, 0.5, 54, 0, 90, 60),
                 [text(130, size=30, color=WHITE, align="MiddleLeft", wrap="Overflow")]),
            node("LevelInfoText2", anchored(1, 0.5, 1, 0.5, -14, 0, 96, 70),
                 [text(literal="1", size=48, color=WHITE, align="MiddleRight", outline=(GREEN_LINE, 3), wrap="Overflow", minSize=30),
                  {"type": "DynamicOutline", "outlineColor": GREEN_LINE, "outlineWidth": 0.25}]),
        ]),
        node("CoinBar", anchored(1, 0.5, 1, 0.5, -24, 0, 240, 72), [image("chip", "#1E5FA8CC", raycast=True), {"type": "AButton"}], [
            node("Coin", anchored(0, 0.5, 0.5, 0.5, 34, 0, 64, 64), [image("coin", preserveAspect=True)]),
            node("CoinText", fill(64, 0, 62, 4), [text(literal="0", size=36, color=WHITE, align="MiddleCenter", outline=(BLUE_LINE, 2), wrap="Overflow", minSize=22)]),
            node("Add", anchored(1, 0.5, 1, 0.5, -6, 0, 54, 54), [image("circle", "#3FA33A")], [
                node("Plus", centre(30, 30, 0, 1), [image("plus", preserveAspect=True)]),
            ]),
        ]),
    ])
    props = node("PropItems", anchored(0.5, 0, 0.5, 0, 0, 51.6, 460, 104), [], [
        prop_item("PropItem1", "booster_refresh", -150),
        prop_item("PropItem2", "booster_ufo", 0),
        prop_item("PropItem3", "booster_clear", 150),
    ])
    # While the saucer is armed: the hint, and a button that calls it off (the saucer goes back).
    tips = node("Tips", anchored(0.5, 0, 0.5, 0, 0, -200, 640, 96), [image("panel_white", raycast=True)], [
        node("Ufo", anchored(0, 0.5, 0.5, 0.5, 54, 4, 80, 80), [image("booster_ufo", preserveAspect=True)]),
        node("Text", fill(100, 0, 96, 4), [text(134, size=32, color=TEXT, align="MiddleLeft")]),
        node("BtnCancelUfo", anchored(1, 0.5, 0.5, 0.5, -50, 4, 68, 68),
             [image("btn_red", raycast=True), {"type": "AButton", "sound": "Close"}],
             [node("Icon", centre(38, 38, 0, 2), [image("close", preserveAspect=True)])]),
    ])
    return node(name, fill(), [], [
        node("SafeArea", fill(), [{"type": "SafeArea"}], [bar, props, tips]),
    ])


# ---------------------------------------------------------------- booster and slot dialogs

def item_panel(name, icon, colour, active):
    return node(name, top(0, 150, 200, 200), [image("circle", colour)], [
        node("Glow", centre(260, 260), [image("glow", "#FFFFFFAA")]),
        node("Icon", centre(150, 150, 0, 4), [image(icon, preserveAspect=True)]),
    ], active=active)


def add_prop_page(name):
    body = [
        item_panel("Item1", "booster_refresh", "#DCEBFF", True),
        item_panel("Item2", "booster_ufo", "#E9E0FF", False),
        item_panel("Item3", "booster_clear", "#FFE9D6", False),
        body_text("ItemInfo", 20, 366, 140, size=32),
        coin_button("BtnCost", 540, "BtnCostNumber", x=-150, w=260),
        ad_button("BtnAd", 540, 16, x=150, w=260, label_name="FreeText"),
    ]
    d = dialog(name, 690, 19, body)
    # The title text is looked up by name.
    find(d, "Title")["name"] = "TitleText"
    return d


def add_slot_page(name):
    body = [
        node("Slot", top(0, 150, 200, 200), [image("circle", "#DCEBFF")], [
            node("Glow", centre(260, 260), [image("glow", "#FFFFFFAA")]),
            node("Lock", centre(130, 130, 0, 4), [image("lock", preserveAspect=True)]),
        ]),
        body_text("Info", 141, 370, 120),
        coin_button("BtnCost", 508, "BtnCostNumber", x=-150, w=260),
        ad_button("BtnAd", 508, 16, x=150, w=260),
    ]
    return dialog(name, 660, 140, body)


# ---------------------------------------------------------------- end screens

def settlement_page(name):
    pieces = [("PM_Wooden", "piece_wooden"), ("PM_Tunnel", "piece_tunnel"), ("PM_Ice", "piece_ice"), ("PM_WenHao", "piece_question")]
    pm_temp = node("PMTemp", top(0, 0, 10, 10), [], [node(n, centre(10, 10), [image(s)]) for n, s in pieces], active=False)
    pm_info = node("PMInfo", top(0, 372, W - 64, 200), [image("panel_inner")], [
        node("Caption", anchored(0, 1, 0, 1, 200, -22, 300, 44), [text(163, size=30, color=TEXT2, align="MiddleLeft", wrap="Overflow")]),
        node("PMTEXT", anchored(0, 1, 0, 1, 200, -66, 320, 56), [text(literal="", size=40, color=TEXT, align="MiddleLeft", wrap="Overflow")]),
        node("pIconBG", anchored(0, 0.5, 0.5, 0.5, 100, 0, 150, 150), [image("piece_wooden", "#34404F40", preserveAspect=True)]),
        node("pIcon", anchored(0, 0.5, 0.5, 0.5, 100, 0, 150, 150),
             [image("piece_wooden", preserveAspect=True, imageType="Filled", fillMethod="Vertical", fillOrigin=0, fillAmount=0)]),
        node("Bar", anchored(0, 0, 0, 0, 200, 30, 300, 44), [image("progress_bg")], [
            node("BarFill", fill(), [image("progress_fill", imageType="Filled", fillMethod="Horizontal", fillAmount=0)]),
            node("rogress", fill(0, 0, 0, 2), [text(literal="0%", size=30, color=WHITE, outline=(BLUE_LINE, 2), wrap="Overflow")]),
        ]),
    ])
    coin_info = node("CoinInfo", top(0, 372, W - 64, 200), [image("panel_inner")], [
        node("Stack", anchored(0, 0.5, 0.5, 0.5, 100, 0, 140, 140), [image("coin_stack", preserveAspect=True)]),
        node("Text", fill(190, 0, 24, 0), [text(164, size=36, color=TEXT, align="MiddleLeft")]),
    ], active=False)
    body = [
        pm_temp,
        node("RewardLabel", top(0, 140, 300, 44), [text(165, size=32, color=TEXT2, wrap="Overflow")]),
        node("Reward", top(0, 190, W - 64, 160), [image("panel_inner")], [
            node("Coin", anchored(0.5, 0.5, 1, 0.5, -10, 0, 120, 120), [image("coin_stack", preserveAspect=True)]),
            node("BNumber", anchored(0.5, 0.5, 0, 0.5, 0, 0, 220, 110), [text(literal="0", size=84, color="#F0A020", align="MiddleLeft", outline=("#FFFFFF", 4), wrap="Overflow", minSize=56)]),
        ]),
        pm_info,
        coin_info,
        ad_button("BtnAd", 600, 162, w=440, label_name="AdLabel"),
        node("DoubleChip", top(150, 586, 120, 56), [image("chip", "#E5484D")], [
            node("Coin", anchored(0, 0.5, 0, 0.5, 4, 0, 44, 44), [image("coin", preserveAspect=True)]),
            node("DNumber", fill(44, 0, 8, 2), [text(literal="0", size=32, color=WHITE, outline=("#A32C24", 2), wrap="Overflow", minSize=20)]),
        ]),
        btn("BtnCost", "btn_green", 730, 300, 100, 161, GREEN_LINE),
    ]
    title = node("TitleSpine", top(0, -92, 560, 180), [], [
        node("Ribbon", centre(560, 150, 0, 0), [image("panel_header")], [
            node("Title", fill(70, 0, 70, 12), [text(160, size=46, color=WHITE, outline=(BLUE_LINE, 4), wrap="Overflow")]),
        ]),
        node("StarL", centre(84, 84, -256, 44), [image("star", preserveAspect=True)]),
        node("StarR", centre(84, 84, 256, 44), [image("star", preserveAspect=True)]),
        node("Trophy", centre(120, 120, 0, 118), [image("trophy", preserveAspect=True)]),
    ])
    d = dialog(name, 870, None, body, closable=False, y=-40)
    panel = find(d, "Panel")
    panel["children"] = [c for c in panel["children"] if c["name"] != "Header"]
    panel["children"].append(title)
    d["children"].insert(0, node("Glow", centre(900, 900, 0, 300), [image("glow", "#FFF3B066")]))
    d["children"].append(node("Confetti", fill(), []))
    return d


def revive_page(name):
    body = [
        node("Heart", top(0, 140, 180, 180), [image("circle", "#FFE1DE")], [
            node("Icon", centre(120, 120, 0, 4), [image("heart", preserveAspect=True)]),
        ]),
        body_text("Info", 151, 332, 140, size=32),
        coin_button("BtnCost", 500, "BtnCostNumber", x=-150, w=260),
        ad_button("BtnAd", 500, 16, x=150, w=260),
        node("HoldBtn", top(0, 636, 440, 84), [image("btn_white", raycast=True), {"type": "AButton", "holdInterval": 0.1}], [
            node("Eye", anchored(0, 0.5, 0, 0.5, 26, 3, 44, 44), [image("play", "#4FA3F7", preserveAspect=True)]),
            node("Label", fill(80, 0, 20, 6), [text(152, size=30, color=TEXT, wrap="Overflow")]),
        ]),
    ]
    d = dialog(name, 770, 150, body, header="panel_header", content_group=True)
    return d


def fail_page(name):
    body = [
        node("Face", top(0, 140, 180, 180), [image("circle", "#E3E8F0")], [
            node("Icon", centre(120, 120, 0, 4), [image("stickman", "#7A8596", preserveAspect=True)]),
        ]),
        body_text("Info", 172, 334, 110),
        btn("BtnRetry", "btn_green", 470, 340, 110, 171, GREEN_LINE, icon="restart"),
        btn("BtnHome", "btn_blue", 596, 300, 96, 124, BLUE_LINE, icon="home", size=38, extra=[{"type": "BtnClose"}]),
    ]
    d = dialog(name, 740, 170, body, closable=False)
    return d


# ---------------------------------------------------------------- desktop stand-ins and shop

def advert_page(name):
    return node(name, fill(), [image("white", "#141B2AF2", raycast=True)], [
        node("Card", centre(640, 980, 0, 0), [image("panel_white", "#24304A")], [
            node("AdChip", anchored(0, 1, 0, 1, 28, -28, 120, 56), [image("chip", "#FFB43A")], [
                node("Text", fill(0, 0, 0, 3), [text(2113, size=30, color=WHITE, outline=(ORANGE_LINE, 2), wrap="Overflow")]),
            ]),
            node("BtnCloseAd", anchored(1, 1, 0.5, 0.5, -62, -58, 92, 92),
                 [image("btn_grey", raycast=True), {"type": "AButton", "sound": "Close"}],
                 [node("Icon", centre(50, 50, 0, 3), [image("close", preserveAspect=True)])]),
            node("Title", top(0, 130, 560, 80), [text(2101, size=52, color=WHITE, wrap="Overflow")]),
            node("Ring", centre(280, 280, 0, 70), [image("circle", "#4FA3F7")], [
                node("Inner", centre(236, 236), [image("circle", "#2F7FD8")]),
                node("Play", centre(130, 130, 8, 0), [image("play", preserveAspect=True)]),
            ]),
            node("Countdown", centre(300, 140, 0, -170), [text(literal="3", size=110, color="#FFD23F", outline=("#C26512", 4), wrap="Overflow")]),
            node("BarBg", anchored(0.5, 0, 0.5, 0, 0, 180, 520, 40), [image("progress_bg")], [
                node("Bar", fill(), [image("progress_fill", imageType="Filled", fillMethod="Horizontal", fillAmount=0)]),
            ]),
            node("Hint", anchored(0.5, 0, 0.5, 0, 0, 70, 560, 80), [text(2102, size=34, color="#C9D3E3", wrap="Overflow")]),
        ]),
    ])


def store_page(name):
    body = [
        node("Badge", top(0, 140, 160, 160), [image("circle", "#DCEBFF")], [
            node("Icon", centre(110, 110, 0, 4), [image("coin_stack", preserveAspect=True)]),
        ]),
        node("Product", top(0, 318, W - 80, 64), [text(literal="", size=44, color=TEXT, wrap="Overflow")]),
        node("Price", top(0, 384, W - 80, 64), [text(literal="", size=48, color="#3FA33A", wrap="Overflow")]),
        body_text("Info", 2105, 450, 96, size=28, color=TEXT2),
        btn("BtnCancel", "btn_blue", 566, 240, 100, 2106, BLUE_LINE, x=-140, size=40),
        btn("BtnBuy", "btn_green", 566, 240, 100, 142, GREEN_LINE, x=140, size=40),
    ]
    return dialog(name, 710, 2104, body, closable=False)


def shop_page(name):
    body = [
        node("Rows", top(0, 140, W - 48, 840), []),
    ]
    return dialog(name, 1010, 2107, body)


if __name__ == "__main__":
    view_registry.make(__file__, globals())
