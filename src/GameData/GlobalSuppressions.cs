using System.Diagnostics.CodeAnalysis;

[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~F:GameData.Loader.data_folder", Justification = "A name the game's design gives this member: the other parts of the game use it as it is.")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~F:TWPB.header_block_size", Justification = "A name the game's design gives this member: the other parts of the game use it as it is.")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~F:TWPB.md5checksum_block_size", Justification = "A name the game's design gives this member: the other parts of the game use it as it is.")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~F:TWPB.record_count_block_size", Justification = "A name the game's design gives this member: the other parts of the game use it as it is.")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~F:TWPB.record_size_block_size", Justification = "A name the game's design gives this member: the other parts of the game use it as it is.")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~P:GameData.Loader.Info.prjId", Justification = "A name the game's design gives this member: the other parts of the game use it as it is.")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~P:GameData.Loader.Info.ver", Justification = "A name the game's design gives this member: the other parts of the game use it as it is.")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~P:GameData.Loader.datainfo_path", Justification = "A name the game's design gives this member: the other parts of the game use it as it is.")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~P:GameData.Loader.fallback_directory", Justification = "A name the game's design gives this member: the other parts of the game use it as it is.")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~P:GameData.Loader.patch_directory", Justification = "A name the game's design gives this member: the other parts of the game use it as it is.")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~P:TWPB.key", Justification = "A name the game's design gives this member: the other parts of the game use it as it is.")]
