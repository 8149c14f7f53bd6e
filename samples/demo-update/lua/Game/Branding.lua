-- What the game calls itself on its first screen, as the hot update to version 2 has it.
Branding = {
  title = "Plume 演示 2.0 · The Plume demo, hot-updated",
  icon = "ui/brand/icon.png",
}
