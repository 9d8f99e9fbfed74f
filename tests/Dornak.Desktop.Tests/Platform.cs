// These tests drive the game the way it runs here: Linux processes, file modes and signals.
[assembly: System.Runtime.Versioning.SupportedOSPlatform("linux")]
