// The namespaces most files of this project use; a file names only the ones particular to it.
global using System.Globalization;
global using System.Numerics;
global using Engine;
global using Engine.Diagnostics;
global using Engine.Rendering;
global using Engine.Scene;
global using Engine.Templates;
global using Engine.Tweening;
global using Engine.UI;
global using Framework;
global using FrameworkRuntime;
global using ToolPackage.Events;
