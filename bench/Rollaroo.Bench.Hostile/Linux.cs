// The bench reads the server's memory from /proc and splits the cores by affinity: it runs on Linux.
[assembly: System.Runtime.Versioning.SupportedOSPlatform("linux")]
