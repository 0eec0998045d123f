// The engine's layers, one namespace per folder; the engine itself names what each file uses.
global using Wriggle.Engine.Audio;
global using Wriggle.Engine.Core;
global using Wriggle.Engine.Diagnostics;
global using Wriggle.Engine.Hosting;
global using Wriggle.Engine.Input;
global using Wriggle.Engine.Maths;
global using Wriggle.Engine.Physics;
global using Wriggle.Engine.Platform;
global using Wriggle.Engine.Presentation;
global using Wriggle.Engine.Resources;
global using Wriggle.Engine.Storage;
global using Wriggle.Engine.UI;
