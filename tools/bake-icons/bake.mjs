// Bakes the game's icons from Iconify JSON icon sets into PNG sprites under content/sprites.
// Usage: npm install && node bake.mjs [--size 128]
// The list below is the only input: add a line, run the tool, commit the PNG.
import { readFileSync, writeFileSync, mkdirSync } from 'node:fs';
import { dirname, join } from 'node:path';
import { fileURLToPath } from 'node:url';
import { createRequire } from 'node:module';
import { Resvg } from '@resvg/resvg-js';

/**
 * An ES module has no __dirname, so the script's own folder is worked out from its URL. Paths
 * built on it stay the same whichever directory the tool is started from.
 */
const here = dirname(fileURLToPath(import.meta.url));
/**
 * Two levels up from tools/bake-icons is the folder that holds both tools and content, so moving
 * this script to another depth means changing the number of '..' steps.
 */
const out = join(here, '..', '..', 'content', 'sprites');
/**
 * ES modules have no built-in require either. This one resolves packages starting from this
 * script's location, which is why npm install is run beside it, and it parses a .json file
 * straight into an object.
 */
const require = createRequire(import.meta.url);
/**
 * indexOf gives -1 when the flag is absent. The first two argv entries are the node binary and the
 * script path, so a flag that was passed sits at index 2 or later.
 */
const sizeArg = process.argv.indexOf('--size');
/**
 * The value is the argument right after the flag: for "node bake.mjs --size 64" the flag is at
 * index 2 and "64" at index 3, giving 64. This width applies to the ICONS rows only.
 */
const SIZE = sizeArg > 0 ? parseInt(process.argv[sizeArg + 1], 10) : 128;

// [sprite name, icon set, icon name, colour for single-colour sets]
const ICONS = [
  // resources
  ['gold', 'fluent-emoji-flat', 'coin'],
  ['wood', 'fluent-emoji-flat', 'wood'],
  ['stone', 'fluent-emoji-flat', 'rock'],
  ['crystals', 'fluent-emoji-flat', 'gem-stone'],
  ['keys', 'fluent-emoji-flat', 'key'],
  ['money_bag', 'fluent-emoji-flat', 'money-bag'],
  // every other resource the wallet holds (the wallet asset names them)
  ['res_moon_essence', 'fluent-emoji-flat', 'crescent-moon'],
  ['res_sun_essence', 'fluent-emoji-flat', 'sun'],
  ['res_wolfs_tooth', 'fluent-emoji-flat', 'tooth'],
  ['res_bone', 'fluent-emoji-flat', 'bone'],
  ['res_astral_stone', 'fluent-emoji-flat', 'comet'],
  ['res_dark_soul', 'fluent-emoji-flat', 'ghost'],
  ['res_ultimate_substance', 'fluent-emoji-flat', 'test-tube'],
  ['res_rune', 'fluent-emoji-flat', 'crystal-ball'],
  ['res_lucky_coin', 'fluent-emoji-flat', 'four-leaf-clover'],
  ['res_bronze_ingot', 'fluent-emoji-flat', '3rd-place-medal'],
  ['res_silver_ingot', 'fluent-emoji-flat', '2nd-place-medal'],
  ['res_gold_ingot', 'fluent-emoji-flat', '1st-place-medal'],
  ['res_wheel_ticket', 'fluent-emoji-flat', 'ticket'],
  ['res_rare_key', 'fluent-emoji-flat', 'old-key'],
  ['res_arena_medal', 'fluent-emoji-flat', 'sports-medal'],
  ['res_pet_dust', 'fluent-emoji-flat', 'sparkles'],
  ['res_pet_dust_uncommon', 'fluent-emoji-flat', 'dizzy'],
  ['res_soldier_coin', 'fluent-emoji-flat', 'military-medal'],
  ['res_doctor_coin', 'fluent-emoji-flat', 'syringe'],
  ['res_trainer_coin', 'fluent-emoji-flat', 'flexed-biceps'],
  ['res_scout_coin', 'fluent-emoji-flat', 'magnifying-glass-tilted-left'],
  ['res_mercenary_scroll', 'fluent-emoji-flat', 'scroll'],
  ['res_hero_scroll', 'fluent-emoji-flat', 'man-mage'],
  ['res_merge_essence', 'fluent-emoji-flat', 'alembic'],
  ['res_sushi', 'fluent-emoji-flat', 'sushi'],
  ['res_fish_common', 'fluent-emoji-flat', 'fish'],
  ['res_fish_uncommon', 'fluent-emoji-flat', 'tropical-fish'],
  ['res_fish_rare', 'fluent-emoji-flat', 'blowfish'],
  ['res_fish_epic', 'fluent-emoji-flat', 'dolphin'],
  ['res_fish_legendary', 'fluent-emoji-flat', 'whale'],
  ['res_mine_attack', 'fluent-emoji-flat', 'dagger'],
  ['res_mine_health', 'fluent-emoji-flat', 'red-heart'],
  ['res_mine_regen', 'fluent-emoji-flat', 'growing-heart'],
  ['res_fishing_ticket', 'fluent-emoji-flat', 'fishing-pole'],
  ['res_bolt', 'fluent-emoji-flat', 'nut-and-bolt'],
  ['res_cage', 'fluent-emoji-flat', 'locked'],
  ['res_stew', 'fluent-emoji-flat', 'pot-of-food'],
  ['res_engine', 'fluent-emoji-flat', 'gear'],
  ['res_radar', 'fluent-emoji-flat', 'satellite-antenna'],
  ['res_energy', 'fluent-emoji-flat', 'high-voltage'],
  ['res_silver_coin', 'fluent-emoji-flat', 'full-moon'],
  ['res_ads_coin', 'fluent-emoji-flat', 'television'],
  // item kinds
  ['item_sword', 'fluent-emoji-flat', 'crossed-swords'],
  ['item_bow', 'fluent-emoji-flat', 'bow-and-arrow'],
  ['item_axe', 'fluent-emoji-flat', 'axe'],
  ['item_pick', 'fluent-emoji-flat', 'pick'],
  ['item_shield', 'fluent-emoji-flat', 'shield'],
  ['item_ring', 'fluent-emoji-flat', 'ring'],
  ['item_crown', 'fluent-emoji-flat', 'crown'],
  ['item_chest', 'game-icons', 'chest', '#c98a3d'],
  // one icon a kind of gear, so no two kinds look alike
  ['item_armor', 'game-icons', 'chest-armor', '#8fa3b8'],
  ['item_helmet', 'fluent-emoji-flat', 'military-helmet'],
  ['item_cloak', 'fluent-emoji-flat', 'coat'],
  ['item_gloves', 'fluent-emoji-flat', 'gloves'],
  ['item_boots', 'fluent-emoji-flat', 'hiking-boot'],
  ['item_bullets', 'game-icons', 'bullets', '#c9a24a'],
  ['item_crowbar', 'game-icons', 'crowbar', '#9aa3ad'],
  ['item_fishing_rod', 'fluent-emoji-flat', 'fishing-pole'],
  ['item_bait', 'fluent-emoji-flat', 'worm'],
  // buttons
  ['button_close', 'fluent-emoji-flat', 'cross-mark'],
  ['button_settings', 'fluent-emoji-flat', 'gear'],
  ['button_plus', 'fluent-emoji-flat', 'plus'],
  ['button_check', 'fluent-emoji-flat', 'check-mark-button'],
  ['button_back', 'fluent-emoji-flat', 'left-arrow'],
  // buildings
  ['building_house', 'fluent-emoji-flat', 'house'],
  ['building_hut', 'fluent-emoji-flat', 'hut'],
  ['building_hall', 'fluent-emoji-flat', 'classical-building'],
  // misc
  ['star', 'fluent-emoji-flat', 'star'],
  ['trophy', 'fluent-emoji-flat', 'trophy'],
  ['hourglass', 'fluent-emoji-flat', 'hourglass-done'],
  ['placeholder', 'fluent-emoji-flat', 'white-question-mark'],
];

// Our own shapes for panels, buttons and the joystick (nine-slice friendly, white to be tinted).
const SHAPES = [
  ['ui_panel', 96, 96, '<rect x="2" y="2" width="92" height="92" rx="18" fill="#ffffff" stroke="#000000" stroke-opacity="0.35" stroke-width="4"/>'],
  ['ui_button', 96, 96, '<rect x="2" y="2" width="92" height="92" rx="24" fill="#ffffff"/><rect x="2" y="70" width="92" height="24" rx="12" fill="#000000" fill-opacity="0.18"/>'],
  ['ui_circle', 128, 128, '<circle cx="64" cy="64" r="60" fill="#ffffff" fill-opacity="0.35" stroke="#ffffff" stroke-width="6"/>'],
  ['ui_knob', 128, 128, '<circle cx="64" cy="64" r="60" fill="#ffffff"/>'],
  // rarity badges: Common, Uncommon, Rare, Epic
  ['rarity_common', 64, 64, '<path d="M32 4 L60 32 L32 60 L4 32 Z" fill="#b8c0cc" stroke="#5b6472" stroke-width="4"/>'],
  ['rarity_uncommon', 64, 64, '<path d="M32 4 L60 32 L32 60 L4 32 Z" fill="#57c26b" stroke="#2a6b37" stroke-width="4"/>'],
  ['rarity_rare', 64, 64, '<path d="M32 4 L60 32 L32 60 L4 32 Z" fill="#3f8cff" stroke="#1c4c99" stroke-width="4"/>'],
  ['rarity_epic', 64, 64, '<path d="M32 4 L60 32 L32 60 L4 32 Z" fill="#a35cf0" stroke="#5a2a91" stroke-width="4"/>'],
  ['ui_check', 64, 64, '<path d="M12 34 L26 48 L52 16" fill="none" stroke="#ffffff" stroke-width="9" stroke-linecap="round" stroke-linejoin="round"/>'],
];

/**
 * Loaded icon sets by set name, filled by set() on first use, so the many rows that share a set
 * work from one parsed object.
 */
const sets = new Map();
function set(name) {
  if (!sets.has(name)) sets.set(name, require(`@iconify-json/${name}/icons.json`));
  return sets.get(name);
}

/**
 * Wraps an icon's bare body markup in a complete SVG document that render() can take. The colour
 * is optional and matters only for bodies drawn with currentColor.
 */
function svgOf(setName, icon, colour) {
  const s = set(setName);
  const i = s.icons[icon];
  // A mistyped name stops the bake here with the set and icon in the message, before that row's
  // PNG is written.
  if (!i) throw new Error(`icon ${setName}:${icon} not found`);
  // The icon's own width wins, then the set's shared one, then 16. An icon with no width in a set
  // whose width is 32 gets 32.
  const w = i.width ?? s.width ?? 16;
  const h = i.height ?? s.height ?? 16;
  // Every currentColor in the body takes the row's colour, strokes as well as fills. Rows without
  // a fourth entry leave colour undefined, and their body passes through unchanged.
  const body = colour ? i.body.replaceAll('currentColor', colour) : i.body;
  // The left and top offsets default to 0 and move the view box to where the drawing starts.
  // Without them, an icon whose origin is elsewhere would come out shifted or cropped.
  return `<svg xmlns="http://www.w3.org/2000/svg" viewBox="${i.left ?? 0} ${i.top ?? 0} ${w} ${h}">${body}</svg>`;
}

/**
 * Only the width is fixed and the height follows the view box's proportions: at width 128 a 32 by
 * 32 icon gives 128 by 128, and a 32 by 16 one gives 128 by 64. The zero alpha background keeps
 * the area around the drawing transparent.
 */
function render(svg, width) {
  return new Resvg(svg, { fitTo: { mode: 'width', value: width }, background: 'rgba(0,0,0,0)' }).render().asPng();
}

// Must come before the loops, since writeFileSync does not create folders. With recursive set,
// missing parents are made and an existing folder is not an error.
mkdirSync(out, { recursive: true });
// Rows are baked in list order and files of the same name are overwritten. An error ends the run
// at once, leaving the PNGs already written in place.
for (const [name, setName, icon, colour] of ICONS) {
  writeFileSync(join(out, `${name}.png`), render(svgOf(setName, icon, colour), SIZE));
  console.log(`${name}.png  <- ${setName}:${icon}`);
}
// Shapes come after the icons and share their folder, so a shape named like an icon would replace
// its PNG. Names need to be unique across both lists.
for (const [name, w, h, body] of SHAPES) {
  // The shape's own width serves as both view box width and output width, so one drawing unit is
  // one pixel: ui_panel comes out 96 by 96 with its corner radius of 18 pixels, whatever --size
  // says.
  writeFileSync(join(out, `${name}.png`), render(`<svg xmlns="http://www.w3.org/2000/svg" viewBox="0 0 ${w} ${h}">${body}</svg>`, w));
  console.log(`${name}.png  (drawn)`);
}
