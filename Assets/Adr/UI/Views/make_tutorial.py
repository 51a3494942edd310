#!/usr/bin/python3
"""Builds the templates of the tutorial overlay, the debug panel, the reward view and the log viewer
(720 x 1280 reference canvas), with their item templates. views.csv says which template each
function writes.

    /usr/bin/python3 Assets/Adr/UI/Views/make_tutorial.py [OUT_DIR]

The debug panel and the log viewer are for testers and carry literal texts.
"""
import view_registry
from make_gallery import (BLUE_LINE, GREEN_LINE, ORANGE_LINE, RED_LINE, TEXT, TEXT2, WHITE, centre, fill, image, node,
                          text, tl)


def anchored(ax, ay, x, y, w, h, px=None, py=None):
    return {"anchorMin": [ax, ay], "anchorMax": [ax, ay], "pivot": [ax if px is None else px, ay if py is None else py],
            "anchoredPosition": [x, y], "sizeDelta": [w, h]}


def guide_page(name):
    return node(name, fill(), children=[
        node("Panel", fill(), children=[
            node("Mask", fill(), [image("white", "#000000B3")], active=False),
            node("WhileMask", fill(), [image("white", "#00000001", raycast=True)], active=False),
            node("CopyBtn", fill()),
            # The text panel: x stays, y follows the finger's point + 200.
            node("GrideTextTran", anchored(0.5, 0.5, 0, 300, 640, 176), [], [
                node("Shadow", fill(-6, 2, -6, -10), [image("shadow", "#00000040", imageType="Sliced")]),
                node("Bg", fill(), [image("panel_white", imageType="Sliced")]),
                node("GrideText", fill(32, 14, 32, 18), [text(literal="", size=34, color=TEXT, wrap="Wrap", lineSpacing=1.0)]),
            ], active=False),
            # The fingertip is the node's top centre; the hand hangs below the point it shows.
            node("Finger", anchored(0.5, 0.5, 0, 0, 120, 120, 0.5, 1), [], [
                node("FingerIcon", anchored(0.5, 1, 0, 0, 120, 120, 0.5, 1), [image("finger", preserveAspect=True)]),
            ], active=False),
        ]),
    ])


def gm_button(name, label, x=None, y=None, w=280, h=84, sprite="btn_blue", line=BLUE_LINE, size=32):
    rect = tl(x, y, w, h) if x is not None else {"sizeDelta": [w, h]}
    look = {"color": TEXT} if line is None else {"color": WHITE, "outline": (line, 3)}
    return node(name, rect, [image(sprite, raycast=True, imageType="Sliced"), {"type": "AButton"}], [
        node("Label", fill(10, 0, 10, 6), [text(literal=label, size=size, kind="AText", wrap="Overflow", **look)]),
    ])


def number_field(name, x, y, w, h, value, limit=8):
    return node(name, tl(x, y, w, h), [image("input_field", raycast=True, imageType="Sliced"),
                                       {"type": "InputField", "textComponent": "Text", "characterLimit": limit, "caretColor": TEXT}], [
        node("Text", fill(14, 0, 14, 4), [text(literal=value, size=34, color=TEXT, kind="Text", wrap="Overflow")]),
    ])


def caption(name, literal, x, y, w, h=84):
    return node(name, tl(x, y, w, h), [text(literal=literal, size=32, color=TEXT, align="MiddleLeft", wrap="Overflow")])


def gm_page(name):
    panel_w, panel_h = 656, 940
    panel = node("Panel", centre(panel_w, panel_h, 0, 0), [image("panel_white", imageType="Sliced", raycast=True)], [
        node("Header", anchored(0.5, 1, 0, 0, panel_w, 112, 0.5, 1), [image("panel_header", imageType="Sliced")], [
            node("Title", fill(40, 0, 120, 14), [text(literal="调试面板  GM", size=48, color=WHITE, outline=(BLUE_LINE, 3), align="MiddleLeft", wrap="Overflow")]),
        ]),
        node("Bms", tl(28, 124, 600, 48), [text(literal="BMS：", size=30, color=TEXT2, align="MiddleLeft", wrap="Overflow", kind="AText")]),
        node("Item", tl(0, 184, panel_w, 96), [], [
            caption("Caption", "关卡", 28, 6, 96),
            node("UIInput", tl(112, 6, 320, 84), [{"type": "UIInput", "step": 1}], [
                gm_button("BtnSub", "-", 0, 0, 84, 84, "btn_white", None, 48),
                number_field("InputField", 92, 0, 136, 84, "1"),
                gm_button("BtnAdd", "+", 236, 0, 84, 84, "btn_white", None, 48),
            ]),
            gm_button("Btn_Level", "跳转", 448, 6, 180, 84, "btn_green", GREEN_LINE),
        ]),
        node("Item2", tl(0, 292, panel_w, 96), [], [
            caption("Caption", "奖励", 28, 6, 96),
            number_field("If_Reward", 112, 6, 320, 84, "101,1", 16),
            gm_button("Btn_Reward", "显示", 448, 6, 180, 84, "btn_orange", ORANGE_LINE),
        ]),
        node("Item4", tl(0, 400, panel_w, 96), [], [
            gm_button("Btn_Log", "日志窗口", 28, 6, 192, 84, "btn_blue", BLUE_LINE, 30),
            gm_button("Btn_Editor", "关卡编辑器", 232, 6, 192, 84, "btn_blue", BLUE_LINE, 28),
        ]),
        node("Btn_Clear", tl(436, 406, 192, 84), [image("btn_red", raycast=True, imageType="Sliced"), {"type": "AButton"}], [
            node("Label", fill(6, 0, 6, 6), [text(literal="清除所有数据", size=28, color=WHITE, outline=(RED_LINE, 3), wrap="Overflow")]),
            node("BmsVersion", anchored(0.5, 0, -204, -12, 600, 40, 0.5, 1),
                 [text(literal="", size=26, color=TEXT2, kind="AText", wrap="Overflow")]),
        ]),
        node("Line", tl(28, 556, panel_w - 56, 4), [image("white", "#E3E8EF")]),
        node("layoutBox", tl(28, 580, panel_w - 56, 330),
             [{"type": "GridLayoutGroup", "cellSize": [292, 88], "spacing": [16, 16], "constraint": "FixedColumnCount", "constraintCount": 2}], [
            gm_button("Button", "立即胜利"),
        ]),
    ])
    bms = node("BMSPanel", centre(640, 900, 0, 0), [image("panel_white", imageType="Sliced", raycast=True)], [
        node("Header", anchored(0.5, 1, 0, 0, 640, 100, 0.5, 1), [image("panel_header", imageType="Sliced")], [
            node("Title", fill(30, 0, 120, 12), [text(literal="BMS", size=44, color=WHITE, outline=(BLUE_LINE, 3), align="MiddleLeft")]),
        ]),
        node("BMSBtn_Close", anchored(1, 1, -12, -6, 88, 88, 1, 1), [image("btn_red", raycast=True, imageType="Sliced"), {"type": "AButton", "sound": "Close"}], [
            node("Icon", centre(48, 48, 0, 3), [image("close", preserveAspect=True)]),
        ]),
        node("BMSPanelData", fill(28, 120, 28, 28), [text(literal="", size=26, color=TEXT, align="UpperLeft", wrap="Wrap", kind="AText")]),
    ])
    content = node("Content", fill(), [image("white", "#000000B3", raycast=True)], [
        panel,
        node("Btn_Close", anchored(0.5, 0.5, panel_w / 2 - 16, panel_h / 2 - 12, 88, 88, 1, 1),
             [image("btn_red", raycast=True, imageType="Sliced"), {"type": "AButton", "sound": "Close"}], [
            node("Icon", centre(48, 48, 0, 3), [image("close", preserveAspect=True)]),
        ]),
        bms,
    ], active=False)
    return node(name, fill(), children=[
        node("Btn_Open", anchored(0, 0.5, 12, 260, 88, 88, 0, 0.5), [image("btn_orange", raycast=True, imageType="Sliced"), {"type": "AButton"}], [
            node("Label", fill(4, 0, 4, 6), [text(literal="GM", size=34, color=WHITE, outline=(ORANGE_LINE, 3), kind="Text")]),
        ]),
        content,
    ])


def reward_page(name):
    panel = node("Panel", centre(600, 620, 0, 40), [image("panel_white", imageType="Sliced", raycast=True)], [
        node("Header", anchored(0.5, 1, 0, 0, 600, 120, 0.5, 1), [image("panel_header", imageType="Sliced")], [
            node("Title", fill(40, 0, 40, 14), [text(165, size=52, color=WHITE, outline=(BLUE_LINE, 3))]),
        ]),
        node("Inner", fill(28, 144, 28, 180), [image("panel_inner", imageType="Sliced")], [
            node("Grid", fill(12, 16, 12, 16),
                 [{"type": "GridLayoutGroup", "cellSize": [160, 150], "spacing": [16, 16], "constraint": "FixedColumnCount", "constraintCount": 3,
                   "childAlignment": "MiddleCenter"}]),
        ]),
        node("BtnCollect", anchored(0.5, 0, 0, 40, 320, 110, 0.5, 0), [image("btn_green", raycast=True, imageType="Sliced"), {"type": "AButton"}], [
            node("Label", fill(12, 0, 12, 8), [text(161, size=44, color=WHITE, outline=(GREEN_LINE, 3))]),
        ]),
    ])
    return node(name, fill(), [image("white", "#000000CC", raycast=True)], [
        node("Glow", centre(760, 760, 0, 120), [image("glow", "#FFF3B080")]),
        panel,
    ])


def reward_item(name):
    return node(name, {"sizeDelta": [160, 150]}, [image("btn_white", imageType="Sliced")], [
        node("IconBg", anchored(0.5, 1, 0, -10, 96, 96, 0.5, 1), [image("circle", "#E8F1FC")], [
            node("Icon", centre(76, 76), [image("star", preserveAspect=True)]),
        ]),
        node("Count", anchored(0.5, 0, 0, 6, 150, 44, 0.5, 0), [text(literal="×1", size=32, color=TEXT, kind="AText", wrap="Overflow")]),
    ])


def reporter(name):
    header = node("Header", anchored(0.5, 1, 0, 0, 704, 96, 0.5, 1), [image("chip", "#1E2A3AF2", imageType="Sliced")], [
        node("Title", tl(24, 0, 200, 96), [text(literal="Log", size=40, color=WHITE, align="MiddleLeft", wrap="Overflow", kind="Text")]),
        node("Count", tl(130, 0, 220, 96), [text(literal="0 lines", size=28, color="#A9B2C0", align="MiddleLeft", wrap="Overflow", kind="AText")]),
        gm_button("BtnClear", "Clear", 400, 6, 184, 84, "btn_orange", ORANGE_LINE),
        node("BtnCloseLog", tl(600, 4, 88, 88), [image("btn_red", raycast=True, imageType="Sliced"), {"type": "AButton", "sound": "Close"}], [
            node("Icon", centre(48, 48, 0, 3), [image("close", preserveAspect=True)]),
        ]),
    ])
    listing = node("List", fill(0, 100, 0, 0),
                   [image("chip", "#111A26F7", raycast=True, imageType="Sliced"),
                    {"type": "AVirtualScrollView", "itemTemplate": "UILogItem", "content": "Viewport/Content", "viewport": "Viewport",
                     "vertical": True, "horizontal": False, "verticalScrollbar": "Scrollbar"}], [
        node("Viewport", fill(10, 8, 30, 8), [image("white", "#FFFFFF01", raycast=True), {"type": "RectMask"}], [
            node("Content", {"anchorMin": [0, 1], "anchorMax": [1, 1], "pivot": [0.5, 1], "anchoredPosition": [0, 0], "sizeDelta": [0, 600]},
                 [{"type": "VerticalLayoutGroup", "spacing": 0, "padding": [0, 0, 0, 0]}]),
        ]),
        node("Scrollbar", {"anchorMin": [1, 0], "anchorMax": [1, 1], "pivot": [1, 0.5], "offsetMin": [-24, 12], "offsetMax": [-8, -12]},
             [image("scrollbar_track", raycast=True), {"type": "Scrollbar", "handle": "Handle", "direction": "BottomToTop", "size": 0.1, "transition": "None"}], [
            node("Handle", fill(), [image("scrollbar_handle")]),
        ]),
    ])
    # A tapped line shown whole, wrapped; a tap anywhere on it closes it.
    detail = node("Detail", fill(0, 100, 0, 0), [image("chip", "#0B121CFA", raycast=True, imageType="Sliced"), {"type": "AButton"}], [
        node("DetailText", fill(20, 16, 20, 16), [text(literal="", size=26, color=WHITE, align="UpperLeft", verticalOverflow="Truncate")]),
    ], active=False)
    return node(name, fill(), [{"type": "Reporter"}], [
        node("Window", anchored(0.5, 1, 0, -24, 704, 760, 0.5, 1), [], [header, listing, detail], active=False),
        node("BtnShow", anchored(0, 0, 12, 150, 88, 88, 0, 0), [image("btn_blue", raycast=True, imageType="Sliced"), {"type": "AButton"}], [
            node("Label", fill(4, 0, 4, 6), [text(literal="Log", size=30, color=WHITE, outline=(BLUE_LINE, 3), kind="Text")]),
        ]),
    ])


def log_item(name):
    return node(name, {"anchorMin": [0.5, 1], "anchorMax": [0.5, 1], "pivot": [0.5, 0.5], "anchoredPosition": [0, -17], "sizeDelta": [664, 34]},
                [image("white", "#FFFFFF01", raycast=True), {"type": "AButton", "sound": "Empty"}, {"type": "UILogItem"}], [
        node("Label", fill(6, 0, 6, 0), [text(literal="", size=24, color=WHITE, align="MiddleLeft", wrap="Overflow", maxWidth=652)]),
    ])


def gm_button_item(name):
    """The debug panel's button template, with a sample caption."""
    return gm_button(name, "立即胜利")


if __name__ == "__main__":
    view_registry.make(__file__, globals())
