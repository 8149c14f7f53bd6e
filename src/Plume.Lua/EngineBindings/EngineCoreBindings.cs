// What scripts see of the engine's core: objects and nodes, components and transforms with their rotations, game math,
// time, input, screen, stored preferences, scenes, the application and cameras. Properties read as lower camel case, methods as C#.
using System.Numerics;
using Plume.Engine;

namespace Plume.Lua;

// Declares the members scripts get for nodes, transforms, math, input, scenes and cameras; the
// generator turns the list into Register, which EngineBindings runs before the other areas.
// Members are matched by name, and one left out stays invisible to scripts. Node, Quaternion and
// their StaticsFrom helpers share a table, but a helper static joins only when the type has none
// of that name, so adding a static Instantiate to Node would displace the one from ScriptNodes.
// Name hides helper types: ScriptInput appears as Input, ScriptPrefs as Prefs. Script names can
// differ in more than case: Time's time reads GameTime, and realtimeSinceStartup reads RealTime.
[LuaClass(typeof(EngineObject), "name=Name", "Destroy", "DestroyImmediate", "IsNone")]
[LuaClass(typeof(Node), "transform=Transform", "layer=Layer", "tag=Tag", "parent=Parent", "childCount=ChildCount", "scene=Scene",
    "activeSelf=ActiveSelf", "activeInHierarchy=ActiveInHierarchy", "siblingIndex=SiblingIndex", "path=Path", "components=Components",
    "SetActive", "SetParent", "Find", "GetChild", "AddComponent", "GetComponent", "GetComponents", "GetComponentInChildren",
    "GetComponentsInChildren", "GetComponentInParent", "RemoveComponent", "SetAsFirstSibling", "SetAsLastSibling", "SendMessage",
    "SurviveSceneLoads", "FindByName", "Instantiate", "NewRect",
    Constructible = true, StaticsFrom = typeof(ScriptNodes))]
[LuaClass(typeof(Component), "node=Node", "transform=Transform", "enabled=Enabled", "isActiveAndEnabled=IsActiveAndEnabled",
    "GetComponent", "AddComponent")]
[LuaClass(typeof(Transform), "parent=Parent", "childCount=ChildCount", "localPosition=LocalPosition", "localScale=LocalScale",
    "localEulerAngles=LocalEulerAngles", "position=Position", "eulerAngles=EulerAngles", "rotation=Rotation", "localRotation=LocalRotation", "lossyScale=LossyScale", "right=Right",
    "up=Up", "forward=Forward", "GetChild", "SetParent", "Find", "LookAt", "TransformPoint", "InverseTransformPoint", "TransformDirection",
    "InverseTransformDirection", "Translate", "Rotate")]
[LuaClass(typeof(Quaternion), "x=X", "y=Y", "z=Z", "w=W", "identity=Identity", "Euler", "AngleAxis", "LookRotation", "Angle",
    "Inverse", "Slerp", "Lerp", "ToEulerAngles", Constructible = true, StaticsFrom = typeof(ScriptQuaternions))]
[LuaClass(typeof(Mathf), "PI", "Deg2Rad", "Rad2Deg", "Clamp", "Clamp01", "Lerp", "LerpUnclamped", "InverseLerp", "CeilToInt",
    "FloorToInt", "RoundToInt", "Round", "Approximately", "MoveTowards", "Repeat", "PingPong", "SmoothStep", "DeltaAngle")]
[LuaClass(typeof(RectTransform), "anchorMin=AnchorMin", "anchorMax=AnchorMax", "pivot=Pivot", "sizeDelta=SizeDelta",
    "anchoredPosition=AnchoredPosition", "offsetMin=OffsetMin", "offsetMax=OffsetMax", "rect=Rect", "SetAnchors",
    "SetSizeWithCurrentAnchors")]
[LuaClass(typeof(Time), "deltaTime=DeltaTime", "unscaledDeltaTime=UnscaledDeltaTime", "fixedDeltaTime=FixedDeltaTime",
    "timeScale=TimeScale", "time=GameTime", "unscaledTime=UnscaledTime", "realtimeSinceStartup=RealTime", "frameCount=FrameCount")]
[LuaClass(typeof(ScriptInput), "pointerPosition=PointerPosition", "pointerDelta=PointerDelta", "pointerHeld=PointerHeld",
    "pointerPressed=PointerPressed", "pointerReleased=PointerReleased", "pointerPresent=PointerPresent", "scrollDelta=ScrollDelta",
    "GetKey", "GetKeyDown", "inputString=InputString", "mousePosition=MousePosition", "GetMouseButton", "GetMouseButtonDown",
    "GetMouseButtonUp", "touchCount=TouchCount", "scripted=Scripted", "scriptedKeys=ScriptedKeys", Name = "Input")]
[LuaEnum(typeof(Key))]
[LuaClass(typeof(ScriptPointer), "Press", "Release", "MoveTo", "Scroll", "Wait", "Click", "ClickNode", "Drag", "CenterOf",
    "pending=Pending", Name = "ScriptedPointer")]
[LuaClass(typeof(ScriptedKeyboard), "Tap", "Hold", "Lift", "Type")]
[LuaClass(typeof(ScriptScreen), "width=Width", "height=Height", "dpi=Dpi", "sleepTimeout=SleepTimeout", "orientation=Orientation",
    "autorotateToPortrait=AutorotateToPortrait", "autorotateToPortraitUpsideDown=AutorotateToPortraitUpsideDown",
    "autorotateToLandscapeLeft=AutorotateToLandscapeLeft", "autorotateToLandscapeRight=AutorotateToLandscapeRight", Name = "Screen")]
[LuaEnum(typeof(ScreenOrientation))]
[LuaClass(typeof(ScriptPrefs), "HasKey", "GetInt", "GetFloat", "GetString", "SetInt", "SetFloat", "SetString", "DeleteKey",
    "DeleteAll", "Save", Name = "Prefs")]
[LuaClass(typeof(ScriptScenes), "LoadScene", "activeScene=ActiveScene", "sceneCount=SceneCount", "GetSceneName", Name = "SceneManager")]
[LuaClass(typeof(Scene), "name=Name", "buildIndex=BuildIndex", "isLoaded=IsLoaded", "rootNodes=RootNodes")]
[LuaClass(typeof(ScriptApplication), "platform=Platform", "productName=ProductName", "version=Version",
    "persistentDataPath=PersistentDataPath", "streamingAssetsPath=StreamingAssetsPath", "dataPath=DataPath",
    "absoluteUrl=AbsoluteUrl", "isPaused=IsPaused", "isFocused=IsFocused", "internetReachability=InternetReachability", "Quit",
    "targetFrameRate=TargetFrameRate", "vSync=VSync",
    Name = "Application")]
[LuaEnum(typeof(RuntimePlatform))]
[LuaEnum(typeof(NetworkReachability))]
[LuaClass(typeof(Camera), "main=Main", "allCameras=AllCameras", "orthographic=Orthographic", "orthographicSize=OrthographicSize",
    "fieldOfView=FieldOfView", "nearClipPlane=NearClipPlane", "farClipPlane=FarClipPlane", "depth=Depth", "cullingMask=CullingMask",
    "backgroundColor=BackgroundColor", "clearFlags=ClearFlags", "targetTexture=TargetTexture", "rect=Rect", "pixelRect=PixelRect",
    "aspect=Aspect", "WorldToScreenPoint", "ScreenToWorldPoint", "ScreenPointToRay")]
[LuaClass(typeof(ScriptRectTransformUtility), "ScreenPointToLocalPointInRectangle", "ScreenPointToWorldPointInRectangle",
    "RectangleContainsScreenPoint", "WorldToScreenPoint", Name = "RectTransformUtility")]
[LuaEnum(typeof(CameraClearFlags))]
public static partial class EngineCoreBindings;
