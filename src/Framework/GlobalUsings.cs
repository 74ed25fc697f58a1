// The namespaces most files of this project use; a file names only the ones particular to it.
global using System.Collections;
global using System.Globalization;
global using System.Numerics;
global using Engine.Content.Bundles;
global using Engine.Scene;
global using Framework;
global using Framework.Collections;
global using Framework.Event;
global using Framework.ObjectPool;
global using Framework.Resource;
