#!/usr/bin/env python3
"""Writes the service kit's UI templates under src/Game/Assets/Resources/Vorlan (run from the repository root)."""
import json, os

ROOT = "src/Game/Assets/Resources/Vorlan"

class Doc:
    def __init__(self):
        self.objects, self.next = [], 1
    def obj(self, name, parent=None, rect=None, components=(), active=True):
        oid = self.next; self.next += 1
        o = {"id": oid, "name": name}
        if parent is not None: o["parent"] = parent
        if not active: o["active"] = False
        if rect is not None: o["transform"] = dict(type="RectTransform", **rect)
        if components: o["components"] = list(components)
        self.objects.append(o)
        return oid
    def write(self, path):
        full = os.path.join(ROOT, path + ".json")
        os.makedirs(os.path.dirname(full), exist_ok=True)
        with open(full, "w", encoding="utf-8") as f:
            json.dump({"objects": self.objects}, f, ensure_ascii=False, indent=2)
            f.write("\n")

def stretch(margin=0):
    return {"AnchorMin": [0, 0], "AnchorMax": [1, 1], "SizeDelta": [-2 * margin, -2 * margin], "AnchoredPosition": [0, 0]}

def box(ax, ay, w, h, x=0, y=0, px=None, py=None):
    return {"AnchorMin": [ax, ay], "AnchorMax": [ax, ay], "Pivot": [ax if px is None else px, ay if py is None else py],
            "SizeDelta": [w, h], "AnchoredPosition": [x, y]}

def image(color, raycast=True, cid=None, enabled=True):
    c = {"type": "Image", "Color": color}
    if not raycast: c["RaycastTarget"] = False
    if cid: c["id"] = cid
    if not enabled: c["enabled"] = False
    return c

def text(value, size, color="#222222FF", align="MiddleCenter", cid=None):
    c = {"type": "Text", "Value": value, "FontSize": size, "Color": color, "Alignment": align, "RaycastTarget": False}
    if cid: c["id"] = cid
    return c

def button(cid=None):
    c = {"type": "Button"}
    if cid: c["id"] = cid
    return c

def labelled_button(d, name, parent, rect, caption, bid, color="#3A7BD5FF"):
    b = d.obj(name, parent, rect, [image(color), button(bid)])
    d.obj("Label", b, stretch(), [text(caption, 44, "#FFFFFFFF")])
    return b

def gdpr_dialog():
    d = Doc()
    root = d.obj("GdprDialog", rect=stretch(), components=[
        {"type": "Vorlan.HyperCasual.GdprDialog", "stopTime": True, "messageText": {"$ref": 101}, "blackScreen": {"$ref": 100},
         "acceptButton": {"$ref": 102}, "privacyPolicyButton": {"$ref": 103}}])
    d.obj("BlackScreen", root, stretch(), [image("#000000B3", cid=100)])
    panel = d.obj("Panel", root, box(0.5, 0.5, 900, 900), [image("#FFFFFFFF")])
    d.obj("Title", panel, box(0.5, 1, 800, 120, 0, -40), [text("隐私和广告", 60, align="MiddleCenter")])
    d.obj("Message", panel, box(0.5, 0.5, 800, 440, 0, 60), [text(
        "${APP_NAME} 用广告保持免费。广告服务可能会使用您的设备数据，给您看更好的广告。点击“同意”以继续。",
        40, align="UpperLeft", cid=101)])
    labelled_button(d, "AcceptButton", panel, box(0.5, 0, 640, 130, 0, 190), "同意", 102)
    labelled_button(d, "PrivacyPolicyButton", panel, box(0.5, 0, 640, 100, 0, 60), "隐私政策", 103, "#9E9E9EFF")
    d.write("Prefabs/GdprDialog")

def no_connection_window():
    d = Doc()
    root = d.obj("NoConnectionWindow", rect=stretch(), components=[
        {"type": "Vorlan.NoConnectionWindow", "blackScreen": {"$ref": 100}, "icon": {"$ref": 101},
         "frameTransform": {"$ref": 3}, "text": {"$ref": 102}}])
    d.obj("BlackScreen", root, stretch(), [image("#00000000", cid=100, enabled=False)])
    frame = d.obj("Frame", root, box(0.5, 0.5, 900, 600), [image("#FFFFFFFF")], active=False)
    assert frame == 3
    d.obj("Icon", frame, box(0.5, 1, 160, 160, 0, -60), [image("#330000FF", raycast=False, cid=101)])
    d.obj("Text", frame, box(0.5, 0, 820, 300, 0, 60), [text("Can't load data\nCheck your connection", 48, cid=102)])
    d.write("Prefabs/NoConnectionWindow")

def fps_view():
    d = Doc()
    d.obj("FpsView", rect=box(0, 1, 420, 170, 20, -20), components=[
        text("", 34, "#00FF66FF", "UpperLeft", cid=100),
        {"type": "Vorlan.FpsView", "text": {"$ref": 100}, "spikePower": 8, "interpolation": 0.05}])
    d.write("Prefabs/FpsView")

def debug_menu():
    d = Doc()
    root = d.obj("DebugMenu", rect=stretch(), components=[
        {"type": "Vorlan.DebugMenuBase", "visibleRoot": {"$ref": 2}, "versionsText": {"$ref": 100},
         "resolutionText": {"$ref": 101}, "testGroupText": {"$ref": 102}, "fpsToggle": {"$ref": 103},
         "mediationDebuggerButton": {"$ref": 104}, "closeButton": {"$ref": 105}}])
    visible = d.obj("Visible", root, stretch(), [image("#000000CC")])
    assert visible == 2
    panel = d.obj("Panel", visible, box(0.5, 0.5, 960, 1400), [image("#F5F5F5FF")])
    d.obj("Title", panel, box(0.5, 1, 900, 100, 0, -30), [text("Debug", 56)])
    d.obj("Versions", panel, box(0.5, 1, 900, 200, 0, -150), [text("", 36, align="UpperLeft", cid=100)])
    d.obj("Resolution", panel, box(0.5, 1, 900, 70, 0, -370), [text("", 36, align="UpperLeft", cid=101)])
    d.obj("TestGroups", panel, box(0.5, 1, 900, 300, 0, -460), [text("", 32, align="UpperLeft", cid=102)])
    toggle = d.obj("FpsToggle", panel, box(0.5, 0, 640, 110, 0, 420), [image("#DDDDDDFF"),
        {"type": "Toggle", "id": 103, "Graphic": {"$ref": 106}}])
    d.obj("Check", toggle, box(0, 0.5, 80, 80, 20, 0, 0, 0.5), [image("#2E7D32FF", raycast=False, cid=106, enabled=False)])
    d.obj("Label", toggle, stretch(), [text("FPS", 44)])
    labelled_button(d, "MediationDebuggerButton", panel, box(0.5, 0, 640, 110, 0, 270), "Mediation Debugger", 104)
    labelled_button(d, "CloseButton", panel, box(0.5, 0, 640, 110, 0, 120), "Close", 105, "#757575FF")
    d.write("Prefabs/DebugMenu")

def emergency_next_button():
    d = Doc()
    b = d.obj("EmergencyNextButton", rect=box(0.5, 0, 520, 130, 0, 260), components=[image("#000000B3"), button()], active=False)
    d.obj("Label", b, stretch(), [text("继续 >", 48, "#FFFFFFFF")])
    d.write("Prefabs/EmergencyNextButton")

def launch_prefabs():
    d = Doc()
    d.obj("ScalabilityAdWrapper", components=[{"type": "Vorlan.ScalabilityAdWrapper", "engagementEventInterval": 30, "showInterstitial": False}])
    d.write("HyperCasual/Prefabs/ScalabilityAdWrapper")
    d = Doc()
    d.obj("CpiKit", components=[{"type": "Vorlan.HyperCasual.AttributionWrapper", "id": 100, "engagementEventInterval": 30},
                                {"type": "Vorlan.HyperCasual.CpiTestKit", "attributionWrapper": {"$ref": 100}}])
    d.write("HyperCasual/Prefabs/CpiKit")

gdpr_dialog(); no_connection_window(); fps_view(); debug_menu(); emergency_next_button(); launch_prefabs()
