-- The hall's sound: the shell's sound manager on "GameManager" (added and so registered here), the
-- lobby music and the effects, with the two switches the manager keeps in the preferences.
HallSound = { manager = nil }

HallSound.MUSIC = "Sound/LobbyMusic"
local BACK_SOUND = "Vantor_BackSound"
local SOUND_EFFECT = "Vantor_SoundEffect"
local Vector3 = System.Numerics.Vector3

function HallSound.Init()
  local host = Vexal.Scenode.Find("GameManager")
  HallSound.manager = host:GetComponent(Vantor.ZelmorSoundManager) or host:AddComponent(Vantor.ZelmorSoundManager)
end

-- The lobby music, while its switch is on.
function HallSound.PlayMusic()
  HallSound.manager:PlayBacksound(HallSound.MUSIC, HallSound.manager:CanPlayBackSound())
end

-- An effect ("Click", "Win", "Lose"), heard at the listener; the manager skips it while effects are off.
function HallSound.Effect(name)
  local manager = HallSound.manager
  if manager == nil then return end
  manager:Play(manager:LoadAudioClip("Sound/" .. name), Vector3(0, 0, 0))
end

function HallSound.Click()
  HallSound.Effect("Click")
end

function HallSound.MusicOn()
  return HallSound.manager:CanPlayBackSound()
end

function HallSound.EffectsOn()
  return HallSound.manager:CanPlaySoundEffect()
end

function HallSound.SetMusic(on)
  Vexal.PlayerPrefs.SetInt(BACK_SOUND, on and 1 or 0)
  HallSound.PlayMusic()
  Vexal.Debug.Log("hall: music " .. (on and "on" or "off"))
end

function HallSound.SetEffects(on)
  Vexal.PlayerPrefs.SetInt(SOUND_EFFECT, on and 1 or 0)
  Vexal.Debug.Log("hall: sound effects " .. (on and "on" or "off"))
end
