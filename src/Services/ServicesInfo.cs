namespace Services;

/// <summary>Local stand-ins for the vendor SDKs and the Android bridge live in this project.</summary>
internal static class ServicesInfo;
